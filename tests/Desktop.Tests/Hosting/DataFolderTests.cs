using System.Diagnostics;
using System.Text.Json;
using Timberstead.Desktop.Hosting;
using Timberstead.Engine.Storage;

namespace Timberstead.Desktop.Tests.Hosting;

/// <summary>Who may use a data folder, and which folder a run uses when none is given.</summary>
public sealed class DataFolderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no two cases share this folder.
    /// </summary>
    private readonly string _scratch = Directory.CreateTempSubdirectory("timberstead-folder").FullName;

    public void Dispose()
    {
        try
        {
            // Failing to clean up with an IOException must not turn a passing test into a failing
            // one.
            Directory.Delete(_scratch, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [BuiltGameFact]
    public void ASecondGameOnTheSameFolderIsRefusedInOneLineWithCodeFiveAndTheFirstsSaveStaysWhole()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        var data = Path.Combine(_scratch, "data");
        var prefs = Path.Combine(data, KeyValueStore.FileName);
        // The frame count is far beyond what the test can last, so the first game runs until it is
        // killed below.
        using var first = Game.Start(null, "--headless", "--autoplay", "--frames", "100000000", "--data-dir", data, "--seed", "5");
        try
        {
            // The save must exist before the loop below reads it, and the owner file shows that
            // the first game has got as far as claiming the folder.
            Assert.True(WaitFor(() => File.Exists(prefs) && File.Exists(Path.Combine(data, DataFolderLock.OwnerFileName)), 60), $"the first game never saved\n{first.Describe()}");

            using var second = Game.Start(null, "--headless", "--frames", "30", "--data-dir", data);
            // While the second tries, the first keeps saving: every read of its file finds a whole save.
            var reads = 0;
            // Runs until the second game has ended and at least 200 reads are done, so a very
            // quick refusal still gets a fair number of reads. A count of 2 would mean the refused
            // game had recorded a launch.
            while (!second.Process.HasExited || reads < 200)
            {
                Assert.Equal(1, LaunchCount(prefs));
                reads++;
            }

            // The time limit turns a hang into a failure. Reading Stdout.Result and Stderr.Result
            // afterwards waits until each stream has been read to its end.
            Assert.True(second.Process.WaitForExit(30_000));
            second.Process.WaitForExit();
            Assert.True(second.Process.ExitCode == 5, $"exit {second.Process.ExitCode}\n{second.Describe()}");
            Assert.Equal("", second.Stdout.Result);
            var line = Assert.Single(second.Stderr.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Equal($"Timberstead: the data folder {data} is in use by another running Timberstead (process {first.Process.Id})", line);
            Assert.False(first.Process.HasExited, $"the first game stopped\n{first.Describe()}");
        }
        finally
        {
            // Disposing a Process does not stop it, so without this a failed assertion would leave
            // the first game running. Kill returns before the process is gone; waiting for it
            // keeps the third game from meeting a folder still held.
            first.Process.Kill();
            first.Process.WaitForExit();
        }

        // A hard kill frees the folder: the next game takes it and counts its own launch on the whole save left behind.
        Assert.Equal(1, LaunchCount(prefs));
        using var third = Game.Start(null, "--headless", "--frames", "30", "--data-dir", data);
        Assert.True(third.Process.WaitForExit(60_000));
        third.Process.WaitForExit();
        Assert.True(third.Process.ExitCode == 0, third.Describe());
        Assert.Equal(2, LaunchCount(prefs));
    }

    [BuiltGameFact]
    public void AHeadlessAutoplayRunWithoutADataDirLeavesThePlayersSaveAloneAndRemovesItsTemporaryFolder()
    {
        if (!OperatingSystem.IsLinux()) return;
        // The player's folders, and the temporary folder's parent, all inside the scratch folder.
        var environment = new Dictionary<string, string>
        {
            ["HOME"] = _scratch,
            ["XDG_DATA_HOME"] = Path.Combine(_scratch, "data"),
            ["XDG_STATE_HOME"] = Path.Combine(_scratch, "state"),
            ["TMPDIR"] = Path.Combine(_scratch, "tmp"),
        };
        var playerFolder = Path.Combine(_scratch, "data", "timberstead");
        Directory.CreateDirectory(playerFolder);
        Directory.CreateDirectory(environment["TMPDIR"]);
        var save = Path.Combine(playerFolder, KeyValueStore.FileName);
        // The level here is 4, while a fresh game reports 1, so the summary checked at the end
        // shows whether the run started from this save.
        const string PlayersSave = "{\n  \"ints\": {\n    \"launch_count\": 9,\n    \"level\": 4\n  },\n  \"strings\": {}\n}";
        File.WriteAllText(save, PlayersSave);

        using var run = Game.Start(environment, "--headless", "--autoplay", "--frames", "600", "--seed", "2");
        Assert.True(run.Process.WaitForExit(60_000));
        run.Process.WaitForExit();
        Assert.True(run.Process.ExitCode == 0, run.Describe());

        // Either phrase selects a line, so Assert.Single also fails if the folder is announced
        // twice or its removal is told on a line of its own.
        var said = run.Stderr.Result.Split('\n').Where(l => l.Contains("temporary", StringComparison.Ordinal) || l.Contains("removed at exit", StringComparison.Ordinal)).ToArray();
        var line = Assert.Single(said);
        // Cuts the path out of the message: 4 is the length of " in ", so "... in /tmp/a, removed
        // at exit" gives "/tmp/a".
        var folder = line[(line.IndexOf(" in ", StringComparison.Ordinal) + 4)..line.LastIndexOf(", removed at exit", StringComparison.Ordinal)];
        Assert.StartsWith(environment["TMPDIR"], folder);
        Assert.False(Directory.Exists(folder), $"{folder} is still there");
        // Goes further than the check above: nothing else may be left beside the removed folder
        // either.
        Assert.Empty(Directory.GetFileSystemEntries(environment["TMPDIR"]));
        Assert.Equal(PlayersSave, File.ReadAllText(save));
        // The save must be the only entry, so a log, lock or backup written to the player's folder
        // fails here even with the save unchanged.
        Assert.Equal([KeyValueStore.FileName], Directory.GetFileSystemEntries(playerFolder).Select(Path.GetFileName));
        using var summary = JsonDocument.Parse(run.Stdout.Result);
        Assert.Equal(1, summary.RootElement.GetProperty("level").GetInt32());
    }

    [Fact]
    public void AnAutoplayWindowWithoutADataDirGetsAFreshTemporaryFolderAndAGivenFolderIsKept()
    {
        var said = new StringWriter();
        // Declared outside the using block because the path is needed after the claim is disposed,
        // when the folder must be gone.
        string temporary;
        using (var claim = DataFolderClaim.Take(new GameOptions { Autoplay = true }, said))
        {
            Assert.NotNull(claim);
            temporary = claim.Options.DataDirectory;
            Assert.True(Directory.Exists(temporary));
            // A new GameOptions without a DataDir names the usual folder, which this run must not
            // be given.
            Assert.NotEqual(new GameOptions().DataDirectory, temporary);
            Assert.Equal(temporary, claim.Options.LogDirectory);
        }

        Assert.False(Directory.Exists(temporary));
        Assert.Single(said.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains(temporary, StringComparison.Ordinal));

        var given = Path.Combine(_scratch, "given");
        var quiet = new StringWriter();
        // Autoplay and Headless are both set, yet the given folder wins: it is used as it is,
        // nothing is announced, and it outlives the claim.
        using (var claim = DataFolderClaim.Take(new GameOptions { Autoplay = true, Headless = true, DataDir = given }, quiet))
        {
            Assert.Equal(given, claim!.Options.DataDirectory);
        }

        Assert.Equal("", quiet.ToString());
        Assert.True(Directory.Exists(given));
    }

    /// <summary>
    /// A replay in the window starts from a copy of the player's save, while a headless one starts
    /// with no save at all. Both play on a temporary folder.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void AReplayWithoutADataDirPlaysOnATemporaryFolderAndLeavesThePlayersSaveAsItWas(bool headless, bool startsFromTheSave)
    {
        var players = Path.Combine(_scratch, "players");
        Directory.CreateDirectory(players);
        const string Save = "{\"ints\": {\"level\": 3, \"coin\": 40}, \"strings\": {}}";
        File.WriteAllText(Path.Combine(players, KeyValueStore.FileName), Save);
        File.WriteAllText(Path.Combine(players, KeyValueStore.FileName + ".bak"), Save);

        var said = new StringWriter();
        string temporary;
        // The third argument takes the place of the player's own folder, so the test never touches
        // the real one.
        using (var claim = DataFolderClaim.Take(new GameOptions { Replay = "walk.rec", Headless = headless }, said, players))
        {
            temporary = claim!.Options.DataDirectory;
            Assert.NotEqual(players, temporary);
            var copy = Path.Combine(temporary, KeyValueStore.FileName);
            Assert.Equal(startsFromTheSave, File.Exists(copy));

            // What the replay plays is saved in the temporary folder only.
            using (var store = KeyValueStore.Open(temporary))
            {
                // Level 9 differs from the 3 in the player's save, so a write reaching the wrong
                // folder would change the text compared below. The store is closed before the
                // claim, whose disposal deletes the folder.
                store.SetInt("level", 9);
            }
        }

        Assert.False(Directory.Exists(temporary));
        Assert.Equal(Save, File.ReadAllText(Path.Combine(players, KeyValueStore.FileName)));
        var line = Assert.Single(said.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(temporary, line, StringComparison.Ordinal);
        Assert.Equal(startsFromTheSave, line.Contains("copy of the save", StringComparison.Ordinal));
    }

    /// <summary>
    /// The save is a link to a readable JSON file and the backup is a named pipe, which would block
    /// a plain read until something wrote to it. Neither may be copied, and the announcement must
    /// not speak of a copy.
    /// </summary>
    [Fact]
    public void AReplayInTheWindowCopiesNoPipeOrLinkFromThePlayersFolder()
    {
        if (!OperatingSystem.IsLinux()) return;
        var players = Path.Combine(_scratch, "odd");
        Directory.CreateDirectory(players);
        var elsewhere = Path.Combine(_scratch, "elsewhere.json");
        File.WriteAllText(elsewhere, "{\"ints\": {}, \"strings\": {}}");
        File.CreateSymbolicLink(Path.Combine(players, KeyValueStore.FileName), elsewhere);
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", Path.Combine(players, KeyValueStore.FileName + ".bak")))
        {
            mkfifo.WaitForExit();
        }

        var said = new StringWriter();
        using var claim = DataFolderClaim.Take(new GameOptions { Replay = "walk.rec" }, said, players);
        // The backup's name begins with the save's name, so this one prefix covers both.
        Assert.DoesNotContain(Directory.GetFileSystemEntries(claim!.Options.DataDirectory), f => Path.GetFileName(f).StartsWith(KeyValueStore.FileName, StringComparison.Ordinal));
        Assert.DoesNotContain("copy of the save", said.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void TheWindowIsRefusedTooWhenTheFolderIsHeldAndEndsWithCodeFive()
    {
        var data = Path.Combine(_scratch, "held");
        // The lock is held by the test process itself, so the refusal is expected to name
        // Environment.ProcessId. It also shows that a second claim within one process is refused.
        using var held = DataFolderLock.TryAcquire(data, out _);
        Assert.NotNull(held);

        var said = new StringWriter();
        Assert.Null(DataFolderClaim.Take(new GameOptions { DataDir = data }, said));
        Assert.Equal($"Timberstead: the data folder {data} is in use by another running Timberstead (process {Environment.ProcessId})", said.ToString().Trim());
        // The whole window path: refused before any window, log or save is opened.
        Assert.Equal(DataFolderClaim.FolderInUseExitCode, Program.Run(new GameOptions { DataDir = data }));
        Assert.False(File.Exists(Path.Combine(data, LogFile.FileName)));
        // Pins the number itself, since scripts outside the program see only the exit code and not
        // the constant.
        Assert.Equal(5, DataFolderClaim.FolderInUseExitCode);
    }

    [Fact]
    public void ALogLinkedOutsideTheFolderIsNeverAppendedThrough()
    {
        if (OperatingSystem.IsWindows()) return;
        var target = Path.Combine(_scratch, "someone-elses-file");
        File.WriteAllText(target, "keep me\n");
        var folder = Path.Combine(_scratch, "state");
        Directory.CreateDirectory(folder);
        var link = Path.Combine(folder, LogFile.FileName);
        File.CreateSymbolicLink(link, target);

        // Open reports the link through its null result and the error text instead of throwing.
        // The checks after it show that the target kept its text and that the link was not
        // replaced.
        Assert.Null(LogFile.Open(folder, out var error));

        Assert.Equal($"{link} is a link", error);
        Assert.Equal("keep me\n", File.ReadAllText(target));
        Assert.Equal(target, new FileInfo(link).LinkTarget);
    }

    [Fact]
    public void AFolderThatCannotBeLockedAtAllIsSaidAndTheGameRunsWithoutTheLock()
    {
        // A plain file where the folder's parent should be: neither the folder nor its lock file can be made.
        var blocker = Path.Combine(_scratch, "a-file");
        File.WriteAllText(blocker, "");
        var data = Path.Combine(blocker, "data");

        var said = new StringWriter();
        using var claim = DataFolderClaim.Take(new GameOptions { DataDir = data }, said);

        // A folder that cannot be locked differs from one that is held: Take returns null only for
        // the latter of these two, and here the game goes on with the path it was given.
        Assert.NotNull(claim);
        Assert.Equal(data, claim.Options.DataDirectory);
        // The reason between the brackets comes from the failure itself and is left unchecked;
        // only the text around it is fixed.
        Assert.StartsWith($"Timberstead: the data folder {data} could not be locked (", said.ToString());
        Assert.EndsWith("); running without the lock", said.ToString().Trim());
    }

    private static int LaunchCount(string prefs)
    {
        // The file as it is, read raw: a torn or empty file fails here.
        using var doc = JsonDocument.Parse(File.ReadAllBytes(prefs));
        // GetProperty throws when a key is missing, so a well-formed save without the count fails
        // as well.
        return doc.RootElement.GetProperty("ints").GetProperty("launch_count").GetInt32();
    }

    private static bool WaitFor(Func<bool> condition, int seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (condition()) return true;
            Thread.Sleep(50);
        }

        // One last look after the deadline, for a condition that came true during the final sleep.
        return condition();
    }

    private sealed record Game(Process Process, Task<string> Stdout, Task<string> Stderr) : IDisposable
    {
        public static Game Start(IReadOnlyDictionary<string, string>? environment, params string[] arguments)
        {
            // Redirecting the streams and setting environment variables both require
            // UseShellExecute to be false.
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add(HardKillTests.GamePath);
            foreach (var a in arguments) start.ArgumentList.Add(a);
            // These are laid over the environment inherited from the test process; variables not
            // named here keep their values.
            foreach (var (key, value) in environment ?? new Dictionary<string, string>()) start.Environment[key] = value;
            var process = Process.Start(start)!;
            // Both reads start at once, because a child that fills an unread pipe stops and waits,
            // and would then never exit.
            return new Game(process, process.StandardOutput.ReadToEndAsync(), process.StandardError.ReadToEndAsync());
        }

        /// <summary>
        /// Looks at the results only once they are complete, so describing a live game in a failure
        /// message cannot block the test.
        /// </summary>
        public string Describe() =>
            Process.HasExited && Stdout.IsCompleted && Stderr.IsCompleted ? $"stdout:\n{Stdout.Result}\nstderr:\n{Stderr.Result}" : "(still running)";

        public void Dispose() => Process.Dispose();
    }
}
