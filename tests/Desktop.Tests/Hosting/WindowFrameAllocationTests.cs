using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Timberstead.Desktop.Tests.Hosting;

/// <summary>
/// The window's own share of a frame (input, painting the 3D view, the labels and the interface, sound, pacing; the
/// scene's step is the game's and is measured headless) allocates nothing once settled. The summary counts it from
/// frame 240 on, in the real window.
/// </summary>
public sealed class WindowFrameAllocationTests(ITestOutputHelper output)
{
    // The main menu repaints everything (the island, site labels, the hint's tweens) and must make no garbage at all.
    // Autoplay gathers and delivers into sites (a dozen pieces and more in these frames): a building that completes
    // is merged once, and a mesh seen more often than ever before (the backpack's stack growing) grows its list once,
    // by doubling; anything made every frame or for every piece delivered breaks the bound on the frames that
    // allocate at all.
    [DisplayTheory]
    [InlineData("", 600, 0)]
    [InlineData("--autoplay", 1200, 10)]
    public void SettledWindowFramesAllocateNothing(string mode, int frames, int allocatingFrames)
    {
        var dir = Directory.CreateTempSubdirectory("timberstead-alloc").FullName;
        var app = Path.Combine(AppContext.BaseDirectory, "Timberstead.dll");
        var args = $"\"{app}\" {mode} --frames {frames} --render-scale 1 --data-dir \"{Path.Combine(dir, "data")}\" --mute --seed 3";
        var start = WindowSmokeTests.XvfbRun is { } xvfb && !WindowSmokeTests.HasDisplay
            ? new ProcessStartInfo(xvfb, $"-a -s \"-screen 0 1280x1024x24\" dotnet {args}")
            : new ProcessStartInfo("dotnet", args);
        start.Environment["TIMBERSTEAD_UNCAPPED"] = "1";
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the window did not finish within 120 s");
        }

        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}\n{stdout.Result}\n{stderr.Result}");
        var summary = stdout.Result;
        var perFrame = Figure(summary, "windowBytesPerFrame");
        var allocating = Figure(summary, "windowAllocatingFrames");
        output.WriteLine($"{Figure(summary, "windowBytes")} B, {perFrame:0.00} B a frame, {allocating} frames allocated");
        Assert.InRange(allocating, 0, allocatingFrames);
        if (allocatingFrames == 0) Assert.Equal(0, perFrame);
    }

    private static double Figure(string summary, string name)
    {
        var match = Regex.Match(summary, $"\"{name}\":([0-9.eE+-]+)");
        Assert.True(match.Success, $"no {name} in: {summary}");
        return double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
    }
}

/// <summary>A theory that runs only where a display can be had.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!WindowSmokeTests.HasDisplay && WindowSmokeTests.XvfbRun is null) Skip = "no display: DISPLAY is unset and xvfb-run is not installed";
    }
}
