/*
 * Checks FolderSync.Flush on a real temporary folder: it returns true for one that exists and
 * throws an IOException with the system's error number for one that does not.
 */
using Timberstead.Engine.Storage;

namespace Timberstead.Engine.Tests.Storage;

public class FolderSyncTests
{
    [Fact]
    public void AFolderIsFlushedOnUnixAndAMissingOneIsAnError()
    {
        if (OperatingSystem.IsWindows()) return;
        var folder = Directory.CreateTempSubdirectory("timberstead-sync").FullName;
        try
        {
            Assert.True(FolderSync.Flush(folder));
            var e = Assert.Throws<IOException>(() => FolderSync.Flush(Path.Combine(folder, "missing")));
            // 2 is ENOENT on Unix.
            Assert.Contains("error 2)", e.Message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
