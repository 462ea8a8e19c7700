using System.Diagnostics;
using System.Text.Json;

namespace Timberstead.Desktop.Tests.Hosting;

/// <summary>The real window closed from outside, as a window manager or a script would: an ordinary end of the run.</summary>
public sealed class WindowCloseTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("timberstead-close").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [XdotoolTheory]
    [InlineData("windowclose")] // the window is destroyed under the game
    [InlineData("windowkill")] // the game's connection to the display is cut
    public async Task AWindowClosedFromOutsideEndsWithTheSummaryAndExitCodeZero(string how)
    {
        using var display = WindowDriveTests.StartDisplay();
        var home = Path.Combine(_dir, "home");
        var (game, stdoutRead, stderrRead) = StartOn(display.Name, home, "--frames", "0");
        try
        {
            var window = WindowDriveTests.Xdo(display.Name, TimeSpan.FromSeconds(20), "search", "--sync", "--onlyvisible", "--name", "Timberstead").Split('\n')[0].Trim();
            Assert.False(string.IsNullOrEmpty(window), "the window did not appear");
            // A few frames of play first, so the close meets a running loop.
            await Task.Delay(1500);
            WindowDriveTests.Xdo(display.Name, TimeSpan.FromSeconds(5), how, window);
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            await game.WaitForExitAsync(timeout.Token);
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }

        var run = new GameRun(game.ExitCode, await stdoutRead, await stderrRead);
        run.AssertNoTrace();
        Assert.True(run.ExitCode == 0, run.ToString());
        var line = run.Stdout.Split('\n').FirstOrDefault(l => l.StartsWith("window frames=", StringComparison.Ordinal));
        Assert.True(line is not null, $"no end-of-run line\n{run}");
        using var summary = JsonDocument.Parse(line[line.IndexOf('{')..]);
        Assert.True(summary.RootElement.GetProperty("frames").GetInt32() > 0, line);
        Assert.DoesNotContain(run.ErrorLines, l => l.StartsWith("X Error", StringComparison.Ordinal) || l.StartsWith("X connection", StringComparison.Ordinal));
        Assert.DoesNotContain(run.ErrorLines, l => l.Contains(" error ", StringComparison.Ordinal));
    }

    [XdotoolFact]
    public void WithNoSoundDeviceOnlyTheGamesOwnLineReachesTheTerminal()
    {
        using var display = WindowDriveTests.StartDisplay();
        // A sound card that cannot be there: the sound library looks for it, fails and would say so at length.
        var home = Path.Combine(_dir, "home");
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type hw card 31 }\nctl.!default { type hw card 31 }\n");
        var (game, stdoutRead, stderrRead) = StartOn(display.Name, home, "--frames", "20");
        if (!game.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            game.Kill(entireProcessTree: true);
            Assert.Fail("the window did not finish 20 frames within 60 s");
        }

        var run = new GameRun(game.ExitCode, stdoutRead.Result, stderrRead.Result);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain(run.ErrorLines, l => l.StartsWith("ALSA lib", StringComparison.Ordinal));
        Assert.Single(run.ErrorLines, l => l.EndsWith("warn no audio device: running silent", StringComparison.Ordinal));
        // The library's messages are not lost: the log says how many there were.
        Assert.Contains(File.ReadAllLines(Path.Combine(_dir, "data", "timberstead.log")), l => l.Contains("info ALSA reported", StringComparison.Ordinal));
    }

    private (Process Game, Task<string> Stdout, Task<string> Stderr) StartOn(string display, string home, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(GameProcess.Path);
        foreach (var a in args.Concat(new[] { "--data-dir", Path.Combine(_dir, "data"), "--seed", "3" })) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        start.Environment["HOME"] = home;
        // No sound server either (on a desktop one would answer before ALSA is asked).
        start.Environment["PULSE_SERVER"] = $"unix:{Path.Combine(_dir, "no-sound-server")}";
        start.Environment["XDG_RUNTIME_DIR"] = _dir;
        start.Environment.Remove("WAYLAND_DISPLAY");
        var game = Process.Start(start)!;
        return (game, game.StandardOutput.ReadToEndAsync(), game.StandardError.ReadToEndAsync());
    }
}
