using System.Text.Json;
using Timberstead.Game.Core;

namespace Timberstead.Game.Tests.Core;

public sealed class AnalyticsTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose()
    {
        Analytics.DataFolder = null;
        _folder.Dispose();
    }

    [Fact]
    public void EachEventIsLoggedAndAppendedAsOneJsonLine()
    {
        Analytics.DataFolder = Path.Combine(_folder.Path, "data");
        using var log = new LogCapture();

        Analytics.GameStarted("4");
        Analytics.GameFinished("4", levelCompleted: true, score: 1f);
        Analytics.GameFinished("4", levelCompleted: false, score: 0f);

        var lines = File.ReadAllLines(Analytics.EventsFilePath!);
        Assert.Equal(3, lines.Length);
        var events = lines.Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(new[] { "game_started", "game_finished", "game_finished" }, events.Select(e => e.GetProperty("event").GetString()));
        Assert.All(events, e => Assert.Equal("4", e.GetProperty("level").GetString()));
        Assert.False(events[0].TryGetProperty("completed", out _));
        Assert.True(events[1].GetProperty("completed").GetBoolean());
        Assert.Equal(1.0, events[1].GetProperty("score").GetDouble());
        Assert.False(events[2].GetProperty("completed").GetBoolean());
        Assert.Equal(3, log.Lines.Count(l => l.Contains("analytics:", StringComparison.Ordinal)));
    }

    // Something planted under the events file's name: a link is never written through, and a pipe (which would block
    // the write, and with it the game) is replaced by a plain file.
    [Fact]
    public async Task ALinkOrAPipeInTheEventsFilesPlaceNeitherTakesTheEventsNorStopsTheGame()
    {
        var data = Path.Combine(_folder.Path, "data");
        Directory.CreateDirectory(data);
        Analytics.DataFolder = data;
        var outside = Path.Combine(_folder.Path, "outside.txt");
        File.WriteAllText(outside, "kept");
        File.CreateSymbolicLink(Analytics.EventsFilePath!, outside);
        Analytics.GameStarted("2");
        Assert.Equal("kept", File.ReadAllText(outside));

        var events = Analytics.EventsFilePath!;
        File.Delete(events);
        if (OperatingSystem.IsWindows()) return;
        using (var made = System.Diagnostics.Process.Start("mkfifo", events)) made.WaitForExit();
        // On a thread of its own (the data folder is per thread), so that a blocked write fails the test instead of hanging it.
        var sent = Task.Run(() =>
        {
            Analytics.DataFolder = data;
            Analytics.GameStarted("2");
            Analytics.DataFolder = null;
        });
        Assert.Same(sent, await Task.WhenAny(sent, Task.Delay(TimeSpan.FromSeconds(10))));
        Assert.Single(File.ReadAllLines(events));
    }

    [Fact]
    public void WithoutADataFolderEventsOnlyReachTheLog()
    {
        using var log = new LogCapture();
        Analytics.DataFolder = null; // an earlier game on disk may have left its folder set
        Analytics.GameStarted("1");
        Assert.Null(Analytics.EventsFilePath);
        Assert.Single(log.Lines, l => l.Contains("game_started", StringComparison.Ordinal));
    }

    [Fact]
    public void AnEventsFileThatCannotBeWrittenNeverStopsTheGame()
    {
        // A plain file where the data folder should be: creating the folder fails.
        Directory.CreateDirectory(_folder.Path);
        var blocker = Path.Combine(_folder.Path, "not-a-folder");
        File.WriteAllText(blocker, "");
        Analytics.DataFolder = blocker;
        var sent = 0;
        void Count(AnalyticsEvent e) => sent++;
        Analytics.EventSent += Count;
        try
        {
            Analytics.GameStarted("1");
            Analytics.GameFinished("1", false, 0f);
        }
        finally
        {
            Analytics.EventSent -= Count;
        }

        Assert.Equal(2, sent);
    }

    [Theory]
    [InlineData(Analytics.RotateAbove + 1, true)]
    [InlineData(Analytics.RotateAbove, false)] // at the limit it is still kept
    public void AnOversizedEventsFileIsMovedAsideBeforeTheNextEventReplacingTheOlderOne(long size, bool rotated)
    {
        var data = Path.Combine(_folder.Path, "data");
        Directory.CreateDirectory(data);
        Analytics.DataFolder = data;
        var events = Analytics.EventsFilePath!;
        File.WriteAllText(events + ".1", "older\n");
        File.WriteAllBytes(events, new byte[size]);

        Analytics.GameStarted("2");

        Assert.Equal(rotated ? size : "older\n".Length, new FileInfo(events + ".1").Length);
        var kept = File.ReadAllBytes(events);
        // The new event comes first in a fresh file, or after the old bytes in a kept one.
        Assert.Equal(rotated ? 0 : size, kept.AsSpan().IndexOf((byte)'{'));
        Assert.EndsWith("\"level\":\"2\"}\n", File.ReadAllText(events));
    }
}
