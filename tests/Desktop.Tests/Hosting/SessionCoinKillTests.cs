/*
 * Checks that coins collected in a level still under way outlive a hard kill of the game. An
 * autoplayed run saves into a temporary folder while the test polls prefs.json until session coins
 * appear, then kills the process. A second run on the same folder and seed must report the same
 * session coins and stored coins in its JSON summary. The order matters: the file is read for
 * comparison only after the first process has exited and before the second starts.
 */
using System.Diagnostics;
using System.Text.Json;
using Xunit.Abstractions;

namespace Timberstead.Desktop.Tests.Hosting;

public sealed class SessionCoinKillTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("timberstead-coins-kill").FullName;

    public void Dispose()
    {
        // A folder that cannot be deleted is left behind rather than failing the test.
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// A key absent from "ints" counts as 0, so a file saved before the first pickup keeps the
    /// caller polling.
    /// </summary>
    private static (int SessionCoins, int Coin) Read(string file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
        var ints = doc.RootElement.GetProperty("ints");
        return (ints.TryGetProperty("session_coins", out var s) ? s.GetInt32() : 0, ints.TryGetProperty("coin", out var c) ? c.GetInt32() : 0);
    }

    [BuiltGameFact]
    public void CoinsPickedUpInAnUnfinishedLevelSurviveAKillAndComeBackWithTheLevel()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            // Process.Kill is SIGKILL only on Unix; elsewhere it is a different kind of end.
            return;
        }

        var prefs = Path.Combine(_folder, "prefs.json");
        // The frame count is far larger than the wait needs, so the kill, not the frame limit,
        // should end this run.
        var played = Start($"--headless --autoplay --frames 100000000 --data-dir \"{_folder}\" --seed 4");
        var watch = Stopwatch.StartNew();
        var seen = 0;
        // Stops on the first coin, after 60 seconds, or when the game exits; the asserts below
        // tell these apart.
        while (seen == 0 && watch.Elapsed < TimeSpan.FromSeconds(60) && !played.HasExited)
        {
            Thread.Sleep(20);
            try
            {
                if (File.Exists(prefs)) seen = Read(prefs).SessionCoins;
            }
            catch (Exception e) when (e is IOException or JsonException)
            {
                // Read while the game renamed its new file in: the next look finds it whole.
            }
        }

        Assert.False(played.HasExited, "the autoplayed run ended by itself");
        played.Kill();
        played.WaitForExit();
        Assert.True(seen > 0, "no coin was picked up within a minute");
        // Read again because the game may have saved more coins between the last poll and the
        // kill.
        var left = Read(prefs);
        Assert.True(left.SessionCoins > 0);

        var restart = Start($"--headless --frames 30 --data-dir \"{_folder}\" --seed 4");
        // Drained before waiting for the exit, since a full output pipe would block the game. This
        // run has no --autoplay.
        var stdout = restart.StandardOutput.ReadToEnd();
        Assert.True(restart.WaitForExit(30_000), "the restart did not finish");
        output.WriteLine($"killed with {left.SessionCoins} session coins and {left.Coin} stored; restart: {stdout.Trim()}");
        Assert.Equal(0, restart.ExitCode);
        using var summary = JsonDocument.Parse(stdout);
        Assert.Equal(left.SessionCoins, summary.RootElement.GetProperty("sessionCoins").GetInt32());
        Assert.Equal(left.Coin, summary.RootElement.GetProperty("coins").GetInt32());
    }

    private static Process Start(string arguments)
    {
        // The quotes keep a game path with spaces as one argument.
        var start = new ProcessStartInfo("dotnet", $"\"{HardKillTests.GamePath}\" {arguments}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var process = Process.Start(start)!;
        // Keep the error pipe drained so the game never blocks on a full pipe.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        return process;
    }
}
