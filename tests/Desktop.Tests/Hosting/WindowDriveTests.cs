using System.Diagnostics;
using System.Text.Json;

namespace Timberstead.Desktop.Tests.Hosting;

/// <summary>
/// Runs only where a virtual display (Xvfb) and a pointer driver (xdotool) are installed; in CI, where they must be,
/// it runs anyway and fails on the missing tool instead of passing as skipped.
/// </summary>
public sealed class XdotoolFactAttribute : FactAttribute
{
    public XdotoolFactAttribute()
    {
        if ((WindowDriveTests.Xvfb is null || WindowDriveTests.Xdotool is null) && !WindowSmokeTests.InCi) Skip = "no Xvfb or xdotool here: the window cannot be driven";
    }
}

/// <summary>The table form of <see cref="XdotoolFactAttribute"/>.</summary>
public sealed class XdotoolTheoryAttribute : TheoryAttribute
{
    public XdotoolTheoryAttribute()
    {
        if ((WindowDriveTests.Xvfb is null || WindowDriveTests.Xdotool is null) && !WindowSmokeTests.InCi) Skip = "no Xvfb or xdotool here: the window cannot be driven";
    }
}

/// <summary>The real window on a display of its own, driven by pointer events from outside like a player's mouse.</summary>
[Collection(DrivenWindows)]
public sealed class WindowDriveTests
{
    /// <summary>Runs driven by timed input one at a time: side by side they slow each other's frames under a software renderer.</summary>
    public const string DrivenWindows = "driven windows";

    public static string? Xvfb => Which("Xvfb");

    public static string? Xdotool => Which("xdotool");

    [XdotoolFact]
    public async Task ADragToTheRightWalksTheWoodcutterTowardPlusX()
    {
        var dir = Directory.CreateTempSubdirectory("timberstead-drive").FullName;
        using var display = StartDisplay();
        var app = Path.Combine(AppContext.BaseDirectory, "Timberstead.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // About 6 s at 60 frames a second; a slow software renderer only makes the run longer, not shorter.
        foreach (var a in new[] { app, "--frames", "360", "--data-dir", Path.Combine(dir, "data"), "--seed", "5", "--mute" }) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display.Name;
        using var game = Process.Start(start)!;
        var stdoutRead = game.StandardOutput.ReadToEndAsync();
        var stderrRead = game.StandardError.ReadToEndAsync();
        try
        {
            var window = Xdo(display.Name, TimeSpan.FromSeconds(20), "search", "--sync", "--onlyvisible", "--name", "Timberstead").Split('\n')[0].Trim();
            Assert.False(string.IsNullOrEmpty(window), "the window did not appear");
            // The menu is up after the level's short set-up; the first press starts play.
            await Task.Delay(1500);
            Drive(display.Name, window);
            using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(1));
            await game.WaitForExitAsync(timeout.Token);
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }

        var (stdout, stderr) = (await stdoutRead, await stderrRead);
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}\n{stdout}\n{stderr}");
        var line = stdout.Split('\n').FirstOrDefault(l => l.StartsWith("window frames=", StringComparison.Ordinal));
        Assert.True(line is not null, $"no end-of-run line in\n{stdout}");
        using var summary = JsonDocument.Parse(line[line.IndexOf('{')..]);
        var root = summary.RootElement;
        Assert.Equal("InGame", root.GetProperty("sceneState").GetString());
        var position = root.GetProperty("player").GetProperty("position");
        var (x, z) = (position[0].GetDouble(), position[2].GetDouble());
        // The woodcutter starts at x = 0; a drag to the right is world +x, with little sideways drift.
        Assert.True(x > 1.5, $"the woodcutter ended at x = {x}, z = {z}: it did not walk toward +x\n{line}");
        Assert.True(Math.Abs(z) < x, $"the woodcutter ended at x = {x}, z = {z}: it walked mostly sideways\n{line}");
        Directory.Delete(dir, recursive: true);
    }

    // A press in the middle of the window to start, then a press, a drag to the right held for a while, and a release.
    private static void Drive(string display, string window)
    {
        var (cx, cy) = (270, 480);
        Step(display, "mousemove", "--window", window, cx.ToString(), cy.ToString());
        Step(display, "mousedown", "1");
        Step(display, "mouseup", "1");
        Thread.Sleep(300);
        Step(display, "mousedown", "1");
        // A hand's drag is never perfectly level; the woodcutter turns only on a drag with some height to it.
        for (var dx = 10; dx <= 120; dx += 10) Step(display, "mousemove", "--window", window, (cx + dx).ToString(), (cy + dx / 40).ToString());
        Thread.Sleep(2500);
        Step(display, "mouseup", "1");
    }

    internal static void Step(string display, params string[] args)
    {
        Xdo(display, TimeSpan.FromSeconds(5), args);
        Thread.Sleep(50);
    }

    internal static string Xdo(string display, TimeSpan timeout, params string[] args)
    {
        var start = new ProcessStartInfo(Xdotool!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill();
            Assert.Fail($"xdotool {string.Join(' ', args)} did not finish in {timeout.TotalSeconds} s");
        }

        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', args)}: exit {process.ExitCode} {errors.Result}");
        return output.Result;
    }

    // A virtual screen of our own on a free display number (Xvfb picks it and reports it), stopped when disposed.
    internal static VirtualDisplay StartDisplay()
    {
        Assert.True(Xvfb is not null && Xdotool is not null, "CI must have Xvfb and xdotool to drive the window: .ci/run installs them");
        var start = new ProcessStartInfo(Xvfb!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
        var process = Process.Start(start)!;
        using var ready = new ManualResetEventSlim();
        string? number = null;
        process.OutputDataReceived += (_, e) =>
        {
            if (number is not null || string.IsNullOrWhiteSpace(e.Data)) return;
            number = e.Data.Trim();
            ready.Set();
        };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!ready.Wait(TimeSpan.FromSeconds(15)))
        {
            process.Kill();
            process.Dispose();
            Assert.Fail("Xvfb did not report a display within 15 s");
        }

        return new VirtualDisplay(process, ":" + number);
    }

    internal sealed class VirtualDisplay(Process process, string name) : IDisposable
    {
        public string Name { get; } = name;

        public void Dispose()
        {
            if (!process.HasExited) process.Kill();
            process.WaitForExit(5000);
            process.Dispose();
        }
    }

    private static string? Which(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
        .Select(d => Path.Combine(d, tool))
        .FirstOrDefault(File.Exists);
}
