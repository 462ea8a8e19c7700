using Timberstead.Engine.Audio;
using Timberstead.Game.Content.Sounds;

namespace Timberstead.Game.Tests.Content.Sounds;

/// <summary>Every sound written out as a WAV file and judged from what the file holds: its length, its level, no clipping.</summary>
public sealed class SoundExportTests(ExportedSounds exported) : IClassFixture<ExportedSounds>
{
    private SoundBank Bank => exported.Bank;

    private string Folder => exported.Folder;

    // Effects play over each other many times a second (hits, steps, placing): they must be over quickly. The loops
    // and the fanfare may run longer.
    public static TheoryData<string, float, float> Lengths => new()
    {
        { SoundNames.TreeHit1, 0.05f, 0.6f },
        { SoundNames.TreeHit2, 0.05f, 0.6f },
        { SoundNames.TreeHit3, 0.05f, 0.6f },
        { SoundNames.StoneHit1, 0.05f, 0.6f },
        { SoundNames.StoneHit2, 0.05f, 0.6f },
        { SoundNames.StoneHit3, 0.05f, 0.6f },
        { SoundNames.Swing, 0.05f, 0.5f },
        { SoundNames.LeftF, 0.03f, 0.3f },
        { SoundNames.RightF, 0.03f, 0.3f },
        { SoundNames.WoodPlace, 0.05f, 0.5f },
        { SoundNames.StonePlace, 0.05f, 0.5f },
        { SoundNames.CoinCollect, 0.05f, 0.8f },
        { SoundNames.Button, 0.03f, 0.4f },
        { SoundNames.Upgrade, 0.3f, 1f },
        { SoundNames.TreeCut, 0.1f, 1.5f },
        { SoundNames.StoneBreak, 0.1f, 1.5f },
        { SoundNames.WorkerCreated, 0.1f, 1.5f },
        { SoundNames.Mounted, 0.1f, 1.5f },
        { SoundNames.BuildingComplete1, 0.2f, 2f },
        { SoundNames.BuildingComplete2, 0.2f, 2f },
        { SoundNames.LevelSuccess, 0.3f, 3f },
        { SoundNames.Building, 0.3f, 10f },
        { SoundNames.Ambient, 1f, 30f },
        { SoundNames.TrapHit, 0.1f, 1.2f },
        { SoundNames.BackpackFull, 0.05f, 0.8f },
        { SoundNames.Waves, 4f, 30f },
        { SoundNames.Music[0], 10f, 40f },
        { SoundNames.Music[1], 10f, 40f },
        { SoundNames.Music[2], 10f, 40f },
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void EachExportedSoundIsAsLongAsItsUseAllowsAudibleAndNeverClipped(string name, float shortest, float longest)
    {
        var clip = ReadBack(name);

        Assert.Equal(ExpectedRate(name), clip.SampleRate);
        Assert.InRange(clip.Length, shortest, longest);
        var peak = clip.Peak();
        Assert.InRange(peak, 0.2f, 0.95f);
        // A sample at full scale in the file is one that was clamped on the way out.
        Assert.All(clip.ToArray(), s => Assert.True(MathF.Abs(s) < 1f, $"{name} clips"));
    }

    [Fact]
    public void TheExportHoldsOneFilePerSoundAndTheFilesMatchTheSoundsPlayed()
    {
        var files = Directory.GetFiles(Folder, "*.wav").Select(Path.GetFileNameWithoutExtension).Order().ToArray();
        Assert.Equal(SoundNames.Effects.Concat(SoundNames.Loops).Order().ToArray(), files);
        Assert.Equal(files.Order(), Lengths.Select(row => (string)row[0]).Order());

        var played = Bank.EveryClip().ToDictionary(c => c.Name);
        foreach (var name in files)
        {
            var original = played[name!].ToArray();
            var back = ReadBack(name!).ToArray();
            Assert.Equal(original.Length, back.Length);
            // 16 bits keep every sample to within half a step.
            for (var i = 0; i < back.Length; i++) Assert.True(MathF.Abs(original[i] - back[i]) <= 1f / short.MaxValue, $"{name} differs at {i}");
        }
    }

    // The tunes are kept at half the effects' rate: their content lies below 10 kHz.
    private static int ExpectedRate(string name) => SoundNames.Music.Contains(name) ? AudioClip.DefaultSampleRate / 2 : AudioClip.DefaultSampleRate;

    private AudioClip ReadBack(string name)
    {
        using var file = File.OpenRead(Path.Combine(Folder, name + ".wav"));
        return WavFile.Read(file, name);
    }
}

/// <summary>The whole bank written once into a temporary folder, removed afterwards.</summary>
public sealed class ExportedSounds : IDisposable
{
    public ExportedSounds() => Bank.ExportWav(Folder);

    public SoundBank Bank { get; } = SoundBank.CreateAll();

    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "timberstead-wav-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(Folder)) Directory.Delete(Folder, recursive: true);
    }
}
