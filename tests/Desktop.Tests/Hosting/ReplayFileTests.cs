/*
 * Feeds the game replay files through its command line and checks how it ends. The theory takes
 * its rows from the damage table, builds a path for each, writes the damaged text if there is one,
 * and expects a refusal. The fact replays a well-formed recording, so a reader that refused
 * everything would fail there. Both run headless and keep their files and the game's data in one
 * temporary folder, deleted on dispose.
 */
using Timberstead.Game.Hosting;

namespace Timberstead.Desktop.Tests.Hosting;

/// <summary>A damaged --replay file is found before the run starts: exit code 4, one line naming the file and the line.</summary>
public sealed class ReplayFileTests : IDisposable
{
    private static readonly string Header = InputRecording.HeaderLine(7, 1f / 60f, 480, 854);

    private readonly string _dir = Directory.CreateTempSubdirectory("timberstead-replay").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // The file's text (null: the named path is left as the row says) and what the line must say after the file's name.
    public static TheoryData<string, string?, string> Damage => new()
    {
        { "missing", null, ": no such file" },
        { "folder", null, ": it is a folder, not a recording" },
        { "/dev/zero", null, ": it is not a plain file" },
        { "empty", "", ", line 1: empty file" },
        { "garbage", "\u0001\u00ff PNG\u0000\u0000 binary", ", line 1: not an input recording" },
        { "other version", "#timberstead-input 9 seed=1 frametime=0.0166 width=480 height=854\n", ", line 1: unsupported version '9'" },
        { "no seed", "#timberstead-input 1 frametime=0.0166\n", ", line 1: the header names no seed" },
        { "truncated", $"{Header}\n0 0 10 10 -\n1 0 10 10 -\n2 1 10", ", line 4: 3 fields" },
        { "gap", $"{Header}\n0 0 10 10 -\n1 0 10 10 -\n3 0 10 10 -\n", ", line 4: frame 3 where frame 2 was expected" },
        { "bad key", $"{Header}\n0 0 10 10 W+Banana\n", ", line 2: unknown key 'Banana'" },
        { "bad axis", $"{Header}\n0 1 10 10 - 0.5 1.5\n", ", line 2: steering axis 1.5 lies outside [-1, 1]" },
        { "bad position", $"{Header}\n0 1 NaN 10 -\n", ", line 2: x 'NaN' is not a finite number" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedReplayIsRefusedBeforeTheRunWithTheFileAndLineNamed(string kind, string? text, string says)
    {
        // Only the last arm makes a path under the temporary folder from the row's name: "bad key"
        // becomes bad-key.txt.
        var path = kind switch
        {
            "/dev/zero" => "/dev/zero",
            "folder" => Directory.CreateDirectory(Path.Combine(_dir, "recordings")).FullName,
            _ => Path.Combine(_dir, kind.Replace(' ', '-') + ".txt"),
        };
        // An empty string is not null, so the "empty" row does create a file, of zero length,
        // unlike the "missing" row.
        if (text is not null) File.WriteAllText(path, text);

        var run = GameProcess.Run(new[] { "--headless", "--frames", "30", "--replay", path, "--data-dir", Path.Combine(_dir, "data") });

        run.AssertNoTrace();
        Assert.True(run.ExitCode == 4, run.ToString());
        // Exactly one error line is allowed; it is matched as a prefix, so more detail may follow.
        Assert.StartsWith($"Timberstead: cannot replay {path}{says}", Assert.Single(run.ErrorLines));
        Assert.Equal("", run.Stdout);
    }

    [Fact]
    public void ASoundRecordingStillReplays()
    {
        var path = Path.Combine(_dir, "sound.txt");
        // Three rows, frames 0 to 2, match --frames 3; the last also carries the two optional axis
        // values, both within [-1, 1].
        File.WriteAllText(path, $"{Header}\n0 0 10 10 -\n1 1 12 10 W\n2 1 14 10 - 0.5 -0.5\n");
        var run = GameProcess.Run(new[] { "--headless", "--frames", "3", "--replay", path, "--data-dir", Path.Combine(_dir, "data") });
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.StartsWith("{", run.Stdout);
    }
}
