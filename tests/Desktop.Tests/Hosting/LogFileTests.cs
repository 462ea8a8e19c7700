/*
 * Exercises the log file against a real temporary folder: rotation at start-up, immediate writes,
 * and the ways opening or writing can fail. LogFile.Open either returns a log or returns null with
 * a reason in its out parameter, and the tests hold it to that instead of expecting exceptions.
 * Each test gets its own folder, removed by Dispose, so a log must be closed before its contents
 * are measured or the folder is deleted.
 */
using Timberstead.Desktop.Hosting;

namespace Timberstead.Desktop.Tests.Hosting;

public sealed class LogFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("timberstead-log").FullName;

    private string LogPath => Path.Combine(_folder, LogFile.FileName);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData(LogFile.RotateAbove + 1, true)]
    [InlineData(LogFile.RotateAbove, false)] // at the limit it is still kept
    [InlineData(10, false)]
    public void AnOversizedLogIsMovedAsideAtStartUpReplacingTheOlderOne(long size, bool rotated)
    {
        // An older log is put in place first, so the test can tell whether rotation overwrote it
        // or left it alone.
        File.WriteAllText(LogPath + ".1", "older");
        File.WriteAllBytes(LogPath, new byte[size]);
        using (var log = LogFile.Open(_folder, out _)!) log.Write("new run");
        // 5 is the length of "older": without rotation the moved-aside file must be untouched.
        Assert.Equal(rotated ? size : 5, new FileInfo(LogPath + ".1").Length);
        var lines = File.ReadAllText(LogPath);
        Assert.EndsWith("new run\n", lines);
        // The new line takes 8 bytes, so a kept 10-byte log ends at 18 while a rotated one starts
        // again at 8. The exact sum also rules out a byte order mark.
        Assert.Equal(rotated ? "new run\n".Length : size + "new run\n".Length, new FileInfo(LogPath).Length);
    }

    [Fact]
    public void LinesAreOnDiskAsSoonAsTheyAreWritten()
    {
        using var log = LogFile.Open(Path.Combine(_folder, "nested", "state"), out var error);
        Assert.NotNull(log);
        Assert.Null(error);
        log.Write("first");
        log.Write("second");
        // The log is still open for writing, so the reader has to share write access or the open
        // could be refused.
        using var reader = new StreamReader(new FileStream(log.Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        Assert.Equal("first\nsecond\n", reader.ReadToEnd());
    }

    [Fact]
    public void AFolderThatCannotBeMadeGivesNoLogAndAReasonInsteadOfAnError()
    {
        // A plain file stands where a parent folder is needed, so creating "state" beneath it must
        // fail.
        var blocker = Path.Combine(_folder, "file");
        File.WriteAllText(blocker, "not a folder");
        var log = LogFile.Open(Path.Combine(blocker, "state"), out var error);
        Assert.Null(log);
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void AFullDiskIsSaidOnceAndNeitherAWriteNorTheCloseThrows()
    {
        // The log is never opened through a link, so the always-full device is opened by itself.
        var said = new List<string>();
        var log = LogFile.Over("/dev/full", new FileStream("/dev/full", FileMode.Append, FileAccess.Write, FileShare.ReadWrite), said.Add);
        log.Write("refused");
        log.Write("refused again");
        log.Dispose();
        // Two refused writes and the close together give exactly one message.
        var line = Assert.Single(said);
        Assert.Contains("/dev/full", line);
        Assert.Contains("No space left on device", line);
    }

    // A pipe reports no length, as an empty log does; opened, it would block the start until something read it.
    [Fact]
    public async Task APipeInThePlaceOfTheLogIsReplacedByAPlainLog()
    {
        if (OperatingSystem.IsWindows()) return;
        using (var made = System.Diagnostics.Process.Start("mkfifo", LogPath)) made.WaitForExit();
        // Opened on another thread, so that an open that blocks on the pipe loses to the
        // ten-second delay and fails the assertion instead of hanging the run.
        var opened = Task.Run(() => LogFile.Open(_folder, out _));
        Assert.Same(opened, await Task.WhenAny(opened, Task.Delay(TimeSpan.FromSeconds(10))));
        using (var log = (await opened)!) log.Write("after the pipe");
        Assert.Contains("after the pipe", File.ReadAllText(LogPath));
    }

    [Fact]
    public void AFolderInThePlaceOfTheLogGivesNoLogAndSaysSo()
    {
        Directory.CreateDirectory(LogPath);
        Assert.Null(LogFile.Open(_folder, out var error));
        Assert.Equal($"{LogPath} is a folder", error);
    }

    [Fact]
    public void WritingAfterDisposeIsIgnored()
    {
        var log = LogFile.Open(_folder, out _)!;
        log.Write("kept");
        log.Dispose();
        log.Write("dropped");
        // A second Dispose must do nothing as well.
        log.Dispose();
        Assert.Equal("kept\n", File.ReadAllText(LogPath));
    }
}
