/*
 * Starts the built game headless in a child process and checks how its output is divided: one JSON
 * summary line on standard output, no info lines on standard error, and the start-up facts in the
 * log inside the data folder. That run covers the whole path once; the two theories then call the
 * line filters in Program directly, with no child process, to pin the cases a single run would not
 * produce.
 */
using System.Diagnostics;
using System.Text.Json;
using Timberstead.Desktop;

namespace Timberstead.Desktop.Tests.Hosting;

public sealed class HeadlessSummaryTests
{
    /// <summary>
    /// Order counts here: the test compares these with the first 13 keys of the summary, so a moved
    /// or renamed key fails while keys added after "structures" pass.
    /// </summary>
    private static readonly string[] LeadingKeys =
    {
        "frames", "level", "layout", "sceneState", "uiState", "coins", "sessionCoins", "player", "sites", "workers",
        "horses", "dropZonePieces", "structures",
    };

    [Fact]
    public async Task AHeadlessRunPrintsOnlyOneJsonObjectAndLogsToTheFile()
    {
        var data = Directory.CreateTempSubdirectory("timberstead-headless").FullName;
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Timberstead.dll"), "--headless", "--frames", "90", "--data-dir", data, "--seed", "4" })
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        // Both reads start before the wait, because a child that fills an undrained pipe would
        // block and never exit.
        var stdoutRead = process.StandardOutput.ReadToEndAsync();
        var stderrRead = process.StandardError.ReadToEndAsync();
        // After a minute the token cancels the wait, which throws and so fails the test instead of
        // hanging it.
        using (var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(1))) await process.WaitForExitAsync(timeout.Token);
        var (stdout, stderr) = (await stdoutRead, await stderrRead);
        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}\n{stdout}\n{stderr}");

        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Empty entries are dropped, so the newline that ends the summary does not count as a
        // second line.
        Assert.Single(lines);
        using var summary = JsonDocument.Parse(lines[0]);
        var keys = summary.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
        Assert.Equal(LeadingKeys, keys.Take(LeadingKeys.Length));
        Assert.Equal(90, summary.RootElement.GetProperty("frames").GetInt32());

        // Info stays in the file: stderr has warnings and errors only.
        Assert.DoesNotContain(" info ", stderr);
        var log = File.ReadAllLines(Path.Combine(data, "timberstead.log"));
        // Only the first four lines are searched, so version, data folder and seed must be logged
        // at start-up, before anything else fills the log.
        Assert.Contains(log.Take(4), l => l.Contains($"Timberstead {Program.Version}"));
        Assert.Contains(log.Take(4), l => l.Contains($"data folder {data}"));
        Assert.Contains(log.Take(4), l => l.Contains("seed 4"));
        Directory.Delete(data, recursive: true);
    }

    /// <summary>
    /// The level must be the whole word right after the time: "warning" and a "warn" later in the
    /// message do not count, and a line without a time is not an error line.
    /// </summary>
    [Theory]
    [InlineData("2026-12-25T11:23:14.319+01:00 info seed 3", false)]
    [InlineData("2026-12-25T11:23:14.319-05:30 warn no audio device: running silent", true)]
    [InlineData("20:30:17.749 info seed 3", false)]
    [InlineData("20:30:17.749 warn no audio device: running silent", true)]
    [InlineData("20:30:17.749 error Update: NullReferenceException", true)]
    [InlineData("20:30:17.749 info a warn inside the message", false)]
    [InlineData("20:30:17.749 warning", false)]
    [InlineData("warn", false)]
    [InlineData("", false)]
    public void OnlyWarningAndErrorLinesReachStandardError(string line, bool toStderr) => Assert.Equal(toStderr, Program.IsWarningOrError(line));

    /// <summary>
    /// Null means the line is not shown at all. A shown line is cut at its first line break, and
    /// "two\r\nlines" must leave no trailing carriage return.
    /// </summary>
    [Theory]
    [InlineData("2026-12-25T11:23:14.319+00:00 error Update: NullReferenceException: gone\n   at Game.Step()\n   at Scene.Step()", "2026-12-25T11:23:14.319+00:00 error Update: NullReferenceException: gone")]
    [InlineData("2026-12-25T11:23:14.319+00:00 warn two\r\nlines", "2026-12-25T11:23:14.319+00:00 warn two")]
    [InlineData("2026-12-25T11:23:14.319+00:00 warn one line", "2026-12-25T11:23:14.319+00:00 warn one line")]
    [InlineData("2026-12-25T11:23:14.319+00:00 info a trace\n   at Somewhere()", null)]
    public void StandardErrorShowsTheFirstLineOfAWarningAndNeverItsTrace(string line, string? shown) => Assert.Equal(shown, Program.StandardErrorLine(line));
}
