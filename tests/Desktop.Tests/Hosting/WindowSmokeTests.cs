using System.Diagnostics;
using Raylib_cs;
using Timberstead.Desktop;

namespace Timberstead.Desktop.Tests.Hosting;

/// <summary>
/// Runs only where a display can be had: the session's own, or a virtual one through xvfb-run. In CI, where one must be,
/// it runs anyway and fails on the missing display instead of passing as skipped.
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!WindowSmokeTests.HasDisplay && WindowSmokeTests.XvfbRun is null && !WindowSmokeTests.InCi) Skip = "no display: DISPLAY is unset and xvfb-run is not installed";
    }
}

public class WindowSmokeTests
{
    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static string? XvfbRun => new[] { "/usr/bin/xvfb-run", "/usr/local/bin/xvfb-run" }.FirstOrDefault(File.Exists);

    /// <summary>True in CI, where the window tests must run rather than skip.</summary>
    public static bool InCi => Environment.GetEnvironmentVariable("CI") is { } ci && (ci == "1" || ci.Equals("true", StringComparison.OrdinalIgnoreCase));

    /// <summary>Fails the test where no display can be had (only reached in CI: elsewhere such a test is skipped).</summary>
    public static void RequireDisplay() =>
        Assert.True(HasDisplay || XvfbRun is not null, "CI must have a display or xvfb-run for the window tests: .ci/run installs xvfb");

    [DisplayFact]
    public void TheWindowShowsTheLevelAndLogsHowTheRunStarted()
    {
        RequireDisplay();
        var dir = Directory.CreateTempSubdirectory("timberstead-smoke").FullName;
        var png = Path.Combine(dir, "shot.png");
        var app = Path.Combine(AppContext.BaseDirectory, "Timberstead.dll");
        Assert.True(File.Exists(app), $"built game not found at {app}");
        var data = Path.Combine(dir, "data");
        var args = $"\"{app}\" --screenshot \"{png}\" --frames 45 --data-dir \"{data}\" --mute --seed 11";
        var start = XvfbRun is { } xvfb && !HasDisplay
            ? new ProcessStartInfo(xvfb, $"-a -s \"-screen 0 1280x1024x24\" dotnet {args}")
            : new ProcessStartInfo("dotnet", args);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(25_000))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the window did not finish within 25 s");
        }

        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}\n{stdout.Result}\n{stderr.Result}");
        Assert.True(File.Exists(png), stdout.Result);
        var (colours, commonest, grass) = Colours(png);
        Assert.True(colours > 50, $"only {colours} colours: a blank frame");
        Assert.True(commonest < 0.95, $"one colour covers {commonest:P0} of the frame");
        // The island's grass fills much of the view; the sky and the menu alone have none.
        Assert.True(grass > 0.15, $"green covers only {grass:P0} of the frame: the level is not in view");

        var log = File.ReadAllLines(Path.Combine(data, "timberstead.log"));
        Assert.Contains(log.Take(4), l => l.Contains($"Timberstead {Program.Version}"));
        Assert.Contains(log.Take(4), l => l.Contains($"data folder {data}"));
        Assert.Contains(log.Take(4), l => l.Contains("seed 11"));
        Assert.Contains(log, l => l.Contains("window frames=45"));
        // The menu's site labels are outlined: the outline shader compiled on this renderer, no fallback was needed.
        Assert.DoesNotContain(log, l => l.Contains("outline shader"));
    }

    // The number of distinct colours, the share of the most common one and the share of grass-green pixels.
    internal static unsafe (int Distinct, double Commonest, double Green) Colours(string png)
    {
        var image = Raylib.LoadImage(png);
        try
        {
            Assert.True(image.Width > 0 && image.Height > 0, "the screenshot could not be read");
            var pixels = Raylib.LoadImageColors(image);
            var counts = new Dictionary<int, int>();
            var green = 0;
            var n = image.Width * image.Height;
            for (var i = 0; i < n; i++)
            {
                var c = pixels[i];
                var key = (c.R << 16) | (c.G << 8) | c.B;
                counts[key] = counts.GetValueOrDefault(key) + 1;
                if (c.G > c.R + 20 && c.G > c.B + 20) green++;
            }

            Raylib.UnloadImageColors(pixels);
            return (counts.Count, counts.Values.Max() / (double)n, green / (double)n);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
