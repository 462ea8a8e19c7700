using System.Globalization;
using Timberstead.Engine.Audio;
using Timberstead.Game.Content;
using Timberstead.Game.Content.Sounds;
using Timberstead.Game.Hosting;

// Usage: PlayRecorder OUT.wav [SECONDS] [SEED] | PlayRecorder --bank FOLDER
// Plays the first level with the autopilot, from the first touch on, and writes the mixed output (mono, 44.1 kHz,
// 16 bits) to OUT.wav, then prints its length, peak and loudness, and what was played. With --bank it writes every
// synthesised sound of the game to FOLDER instead, one NAME.wav each, with its length and peak.
if (args.Length == 2 && args[0] == "--bank")
{
    var bank = SoundBank.CreateAll();
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"effects and loops synthesised in {bank.SynthesisTime.TotalMilliseconds:0} ms"));
    var tunesWatch = System.Diagnostics.Stopwatch.StartNew();
    // The game makes a tune only when a level asks for it; here all of them are made and held, to be written and listed.
    var sounds = bank.EveryClip().OrderBy(c => c.Name, StringComparer.Ordinal).ToList();
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{bank.Tunes.Count} tunes made in {tunesWatch.Elapsed.TotalMilliseconds:0} ms"));
    Directory.CreateDirectory(args[1]);
    foreach (var sound in sounds)
    {
        WavFile.Write(Path.Combine(args[1], sound.Name + ".wav"), sound);
        var seam = MathF.Abs(sound[0] - sound[sound.SampleCount - 1]);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{sound.Name}: {sound.Length:0.000} s at {sound.SampleRate} Hz, peak {sound.Peak():0.000}, step across the end {seam:0.0000}"));
    }

    return 0;
}

if (args.Length < 1 || args.Length > 3)
{
    Console.Error.WriteLine("usage: PlayRecorder OUT.wav [SECONDS] [SEED] | PlayRecorder --bank FOLDER");
    return 1;
}

var path = args[0];
var seconds = args.Length > 1 ? float.Parse(args[1], CultureInfo.InvariantCulture) : 60f;
var seed = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 3;
if (!(seconds > 0f) || seconds > 3600f)
{
    Console.Error.WriteLine("SECONDS must be between 0 and 3600");
    return 1;
}

WorldContent.Register();
GameContent.RegisterAll();
var host = new HeadlessGame(GameOptions.InMemory(seed));
host.Scene.InputSource = new Autopilot(host.Scene);
var samples = host.RecordSound(seconds);
var mixer = host.Scene.Service<AudioMixer>();

var clip = new AudioClip("Play", samples);
WavFile.Write(path, clip);

double sum = 0;
var quietest = float.MaxValue;
for (var s = 0; s + AudioClip.DefaultSampleRate <= samples.Length; s += AudioClip.DefaultSampleRate)
{
    double part = 0;
    for (var i = s; i < s + AudioClip.DefaultSampleRate; i++) part += samples[i] * samples[i];
    sum += part;
    quietest = MathF.Min(quietest, (float)Math.Sqrt(part / AudioClip.DefaultSampleRate));
}

var peak = clip.Peak();
var rms = Math.Sqrt(sum / samples.Length);
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"{path}: {clip.Length:0.00} s, peak {peak:0.000} ({20 * Math.Log10(peak):0.0} dBFS), rms {rms:0.000} ({20 * Math.Log10(rms):0.0} dBFS), quietest second rms {quietest:0.000}"));
var steps = mixer.CountPlayed(SoundNames.LeftF) + mixer.CountPlayed(SoundNames.RightF);
Console.WriteLine($"footsteps {steps}, plays kept {mixer.HistoryCount}; {host.Summary()}");
var names = new SortedDictionary<string, int>(StringComparer.Ordinal);
for (var i = 0; i < mixer.HistoryCount; i++)
{
    var name = mixer.GetHistory(i).ClipName;
    names[name] = names.GetValueOrDefault(name) + 1;
}

Console.WriteLine(string.Join(", ", names.Select(p => $"{p.Key} {p.Value}")));
return 0;
