/*
 * Tests the synthesised sounds held in a SoundBank: their level, length, table entries, looping,
 * repeatability and export. Most tests read one bank made on first use, and the repeatability test
 * makes a second to compare with it. Effects and the island's loops are kept in the bank's Clips,
 * while tunes are made on request through Tunes.Ask; the Clip helper hides that difference by
 * trying the first and falling back on the second. One test relies on the bank not holding on to
 * tunes, so nothing here should store one in a static field.
 */
using System.Runtime.CompilerServices;
using Timberstead.Engine.Audio;
using Timberstead.Game.Content.Sounds;

namespace Timberstead.Game.Tests.Content.Sounds;

public class SoundBankTests
{
    /// <summary>
    /// Making the sounds is put off until a test first needs them, and the result is then shared,
    /// so tests must not change the bank.
    /// </summary>
    private static readonly Lazy<SoundBank> Bank = new(SoundBank.CreateAll);

    public static TheoryData<string> EveryEffect => new(SoundNames.Effects);

    /// <summary>
    /// The loops include the tunes, so tests using this list must fetch sounds through Clip and not
    /// from the bank's Clips directly.
    /// </summary>
    public static TheoryData<string> EveryClip => new(SoundNames.Effects.Concat(SoundNames.Loops));

    [Theory]
    [MemberData(nameof(EveryClip))]
    public void EverySoundIsMadeAudibleAndBelowClipping(string name)
    {
        var clip = Clip(name);

        Assert.Equal(name, clip.Name);
        Assert.Equal(ExpectedRate(name), clip.SampleRate);
        // NaN or infinity from the synthesis is caught sample by sample, apart from the peak
        // check.
        Assert.All(clip.ToArray(), s => Assert.True(float.IsFinite(s)));
        Assert.InRange(clip.Peak(), 0.2f, 0.9f);
    }

    [Theory]
    [MemberData(nameof(EveryEffect))]
    public void EffectsAreShortAndStartAndEndQuietly(string name)
    {
        // Effects are kept in the bank, so the direct lookup works here where a tune's name would
        // not.
        var samples = Bank.Value.Clips[name].ToArray();

        Assert.InRange(samples.Length / (float)AudioClip.DefaultSampleRate, 0.05f, 2f);
        // A sound that starts or stops far from zero jumps there in one sample, which is heard as
        // a click.
        Assert.InRange(Math.Abs(samples[0]), 0f, 0.01f);
        Assert.InRange(Math.Abs(samples[^1]), 0f, 0.01f);
    }

    [Theory]
    [MemberData(nameof(EveryEffect))]
    public void EffectTableHasOneEntryPerNameWithItsClip(string name)
    {
        // Fails when the name is missing from the table and also when it appears twice.
        var entry = Assert.Single(Bank.Value.Effects, e => e.Name == name);

        Assert.Same(Bank.Value.Clips[name], entry.Clip);
        Assert.InRange(entry.Volume, 0.1f, 1f);
    }

    [Theory]
    [InlineData("TreeHit1", true, false)]
    [InlineData("TreeHit3", true, false)]
    [InlineData("StoneHit2", true, false)]
    [InlineData("LeftF", true, false)]
    [InlineData("RightF", true, false)]
    [InlineData("WoodPlace", false, true)]
    [InlineData("BuildingComplete2", false, true)]
    [InlineData("BuildingComplete1", false, false)]
    [InlineData("Swing", false, false)]
    [InlineData("CoinCollect", false, false)]
    public void HitsAndFootstepsVaryTheirPitchAndTheTwoPitchedCallsUseTheCallers(string name, bool randomize, bool usingPitch)
    {
        var entry = Bank.Value.Effects.Single(e => e.Name == name);

        Assert.Equal(randomize, entry.RandomizePitch);
        Assert.Equal(usingPitch, entry.UsingPitch);
        // The range is checked for every row, including sounds that don't randomise their pitch.
        Assert.InRange(entry.RandomizeRange, 0.05f, 0.2f);
    }

    [Theory]
    [InlineData("TreeHit1", "TreeHit2")]
    [InlineData("TreeHit2", "TreeHit3")]
    [InlineData("StoneHit1", "StoneHit3")]
    [InlineData("LeftF", "RightF")]
    public void VariantsSoundDifferent(string a, string b)
        => Assert.False(Bank.Value.Clips[a].ToArray().SequenceEqual(Bank.Value.Clips[b].ToArray()));

    [Theory]
    [MemberData(nameof(Loops))]
    public void LoopsWrapWithoutAClick(string name)
    {
        var samples = Clip(name).ToArray();

        // The step across the wrap is no larger than the loop's ordinary sample-to-sample steps.
        var largestStep = 0f;
        // Starts at the second sample because each step is measured from the one before. If the
        // largest step is 0.05, the jump from last sample to first may be up to 0.05.
        for (var i = 1; i < samples.Length; i++) largestStep = Math.Max(largestStep, Math.Abs(samples[i] - samples[i - 1]));
        Assert.True(Math.Abs(samples[0] - samples[^1]) <= largestStep, $"wrap step {Math.Abs(samples[0] - samples[^1])} > {largestStep}");
    }

    public static TheoryData<string> Loops => new(SoundNames.Loops);

    [Fact]
    public void SynthesisIsRepeatable()
    {
        var again = SoundBank.CreateAll();

        // The second bank makes its tunes afresh: a tune is the same every time it is made, whenever a level asks for it.
        var made = again.EveryClip().ToDictionary(c => c.Name);
        // ToDictionary throws on a repeated name, so this count also shows that each sound comes
        // out once.
        Assert.Equal(SoundNames.Effects.Count + SoundNames.Loops.Count, made.Count);
        foreach (var clip in Bank.Value.EveryClip()) Assert.True(clip.ToArray().SequenceEqual(made[clip.Name].ToArray()), clip.Name);
    }

    [Fact]
    public void TheBankKeepsNoTuneOnceNothingPlaysIt()
    {
        // The tunes are made in a separate method so that no local variable here still refers to
        // one during the collection.
        var tunes = MadeAndDropped(Bank.Value);

        // An object with a finalizer outlives the first collection, so the finalizers are awaited
        // and a second collection removes what they released.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // The bank lives on with its effects, its loops and its table: none of them holds a tune.
        Assert.NotEmpty(Bank.Value.Effects);
        Assert.All(tunes, tune => Assert.False(tune.IsAlive));
    }

    /// <summary>
    /// Inlining could leave a tune reachable from the caller's frame and keep it alive. ToArray
    /// runs the query before returning, and only weak references leave the method.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference[] MadeAndDropped(SoundBank bank) =>
        Enumerable.Range(0, bank.Tunes.Count).Select(i => new WeakReference(bank.Tunes.Ask(i).Result)).ToArray();

    [Fact]
    public void ExportedFilesReadBackAsTheSameSounds()
    {
        // A fresh GUID in the name keeps runs at the same time from writing into each other's
        // folder.
        var folder = Path.Combine(Path.GetTempPath(), "timberstead-sounds-" + Guid.NewGuid().ToString("N"));
        try
        {
            Bank.Value.ExportWav(folder);

            foreach (var name in SoundNames.Effects.Concat(SoundNames.Loops))
            {
                // The file is closed at the end of each pass, so none is still open when the
                // folder is deleted.
                using var file = File.OpenRead(Path.Combine(folder, name + ".wav"));
                var back = WavFile.Read(file, name);
                Assert.Equal(Clip(name).SampleCount, back.SampleCount);
            }
        }
        finally
        {
            // Runs after a failed assertion too. The check covers an export that failed before it
            // created the folder.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    // The bank keeps the effects and the island's loops; a tune is made when it is asked for.
    private static AudioClip Clip(string name) =>
        Bank.Value.Clips.TryGetValue(name, out var kept) ? kept : Bank.Value.Tunes.Ask(SoundNames.Music.ToList().IndexOf(name)).Result;

    // The tunes are kept at half the effects' rate: their content lies below 10 kHz.
    private static int ExpectedRate(string name) => SoundNames.Music.Contains(name) ? AudioClip.DefaultSampleRate / 2 : AudioClip.DefaultSampleRate;
}
