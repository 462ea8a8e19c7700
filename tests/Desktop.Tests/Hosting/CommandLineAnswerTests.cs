/*
 * Starts the game through GameProcess with given arguments and checks how the run ends: its exit
 * code, its lines on stderr and what it prints on stdout. The table of flags feeds one test, which
 * swaps the placeholders in a row for real paths, adds a data folder where the row names none, and
 * then expects either a good run or a single refusal. The other tests cover files that fail only
 * once they are written to, and the help text. Everything a test creates lies in its own scratch
 * folder. The paths under /dev and /proc tie these tests to Linux.
 */
using System.Text.Json;

namespace Timberstead.Desktop.Tests.Hosting;

/// <summary>
/// The built game asked with every flag as a player or a script might give it: a good value runs, anything else is
/// refused before the game starts with one line on stderr and the exit code of its kind, never a stack trace.
/// </summary>
public sealed class CommandLineAnswerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each row of a theory, so no run sees the saves or log of
    /// another. The name gets a random ending, which keeps tests running side by side apart.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("timberstead-flags").FullName;

    /// <summary>
    /// xUnit calls this after each case, passed or failed. A link inside the folder is removed as a
    /// link, so /dev/full itself is left alone.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // {dir} is a scratch folder, {file} a plain file in it. Rows without their own --data-dir get one in {dir}, first.
    public static TheoryData<string[], int, string?> Answers => new()
    {
        // Good values.
        { new[] { "--headless", "--frames", "1" }, 0, null },
        { new[] { "--headless", "--frames", "2", "--seed", "-3", "--mute", "--dev", "--autoplay", "--reset-progress" }, 0, null },
        { new[] { "--headless", "--frames", "2", "--record-input", "{dir}/made/on/the/way.txt" }, 0, null },
        { new[] { "--headless", "--frames", "1", "--seed", "2147483647", "--windowed" }, 0, null },

        // Bad values.
        { new[] { "--width", "wide" }, 1, "Timberstead: --width takes a whole number of pixels, not 'wide'" },
        { new[] { "--height", "1.5" }, 1, "Timberstead: --height takes a whole number of pixels, not '1.5'" },
        { new[] { "--seed", "seven" }, 1, "Timberstead: --seed takes a whole number, not 'seven'" },
        { new[] { "--frames", "many" }, 1, "Timberstead: --frames takes a whole number of frames, not 'many'" },
        { new[] { "--width" }, 1, "Timberstead: --width needs a value" },
        { new[] { "--replay" }, 1, "Timberstead: --replay needs a value" },
        { new[] { "--no-such-flag" }, 1, "Timberstead: '--no-such-flag' is not a flag of the game" },
        { new[] { "--mute", "loudly" }, 1, "Timberstead: 'loudly' is not a flag of the game" },
        { new[] { "--seed", "1", "--seed", "2" }, 1, "Timberstead: --seed is given 2 times" },
        { new[] { "--data-dir", "" }, 1, "Timberstead: --data-dir needs a folder, not an empty name" },
        { new[] { "--data-dir", "  " }, 1, "Timberstead: --data-dir needs a folder, not an empty name" },
        { new[] { "--screenshot", "" }, 1, "Timberstead: --screenshot needs a file, not an empty name" },
        { new[] { "--record-input", "" }, 1, "Timberstead: --record-input needs a file, not an empty name" },
        { new[] { "--replay", "" }, 1, "Timberstead: --replay needs a file, not an empty name" },
        { new[] { "--screenshot", "{dir}/shot.jpg" }, 1, "Timberstead: --screenshot writes a PNG" },

        // Out of range.
        { new[] { "--width", "0" }, 1, "Timberstead: --width 0 is out of range: the window can be 360 to 16384 pixels wide" },
        { new[] { "--width", "-5" }, 1, "Timberstead: --width -5 is out of range" },
        { new[] { "--width", "359" }, 1, "Timberstead: --width 359 is out of range" },
        { new[] { "--width", "16385" }, 1, "Timberstead: --width 16385 is out of range" },
        { new[] { "--width", "100000", "--height", "100000" }, 1, "Timberstead: --width 100000 is out of range" },
        { new[] { "--height", "0" }, 1, "Timberstead: --height 0 is out of range: the window can be 360 to 16384 pixels high" },
        { new[] { "--seed", "99999999999999" }, 1, "Timberstead: --seed 99999999999999 is out of range: a seed is a whole number from -2147483648 to 2147483647" },
        { new[] { "--seed", "-2147483649" }, 1, "Timberstead: --seed -2147483649 is out of range" },
        { new[] { "--frames", "-1" }, 1, "Timberstead: --frames -1 is out of range" },

        // Flags that contradict each other.
        { new[] { "--headless", "--frames", "0" }, 1, "Timberstead: --frames 0 runs until the window is closed, but --headless has no window" },
        // A frame count that fails its own check is said once, also beside the flags whose combination checks read it.
        { new[] { "--headless", "--frames", "-1" }, 1, "Timberstead: --frames -1 is out of range" },
        { new[] { "--headless", "--frames", "lots" }, 1, "Timberstead: --frames takes a whole number of frames, not 'lots'" },
        { new[] { "--screenshot", "{dir}/shot.png", "--frames", "99999999999" }, 1, "Timberstead: --frames 99999999999 is out of range" },
        { new[] { "--headless", "--screenshot", "{dir}/shot.png" }, 1, "Timberstead: --screenshot needs the window, but --headless runs without one" },
        { new[] { "--headless", "--fullscreen" }, 1, "Timberstead: --fullscreen needs the window" },
        { new[] { "--headless", "--width", "720" }, 1, "Timberstead: --width needs the window" },
        { new[] { "--headless", "--height", "720" }, 1, "Timberstead: --height needs the window" },
        { new[] { "--headless", "--pause-in-background" }, 1, "Timberstead: --pause-in-background needs the window" },
        { new[] { "--headless", "--sound-in-background" }, 1, "Timberstead: --sound-in-background needs the window" },
        { new[] { "--screenshot", "{dir}/shot.png", "--frames", "0" }, 1, "Timberstead: --screenshot is taken after --frames N frames" },
        { new[] { "--headless", "--replay", "{file}", "--autoplay" }, 1, "Timberstead: --replay and --autoplay both steer the woodcutter" },

        // Files and folders that cannot be used.
        { new[] { "--headless", "--frames", "1", "--data-dir", "{file}" }, 4, "Timberstead: the data folder {file} cannot be used: it is a file, not a folder" },
        { new[] { "--headless", "--frames", "1", "--data-dir", "/dev/null" }, 4, "Timberstead: the data folder /dev/null cannot be used: it is a file" },
        { new[] { "--headless", "--frames", "1", "--data-dir", "{file}/saves" }, 4, "Timberstead: the data folder {file}/saves cannot be used: {file} is a file" },
        { new[] { "--headless", "--frames", "1", "--record-input", "{dir}" }, 4, "Timberstead: cannot record the input to {dir}: it is a folder" },
        { new[] { "--headless", "--frames", "1", "--record-input", "{file}/in.txt" }, 4, "Timberstead: cannot record the input to {file}/in.txt: {file} is a file" },
        { new[] { "--headless", "--frames", "1", "--record-input", "/proc/timberstead/in.txt" }, 4, "Timberstead: cannot record the input to /proc/timberstead/in.txt" },
        // Found before any frame runs, without a window or display.
        { new[] { "--screenshot", "{file}/shot.png" }, 4, "Timberstead: cannot write the screenshot to {file}/shot.png: {file} is a file" },
        { new[] { "--screenshot", "{dir}/folder.png" }, 4, "Timberstead: cannot write the screenshot to {dir}/folder.png: it is a folder" },
        { new[] { "--headless", "--frames", "1", "--replay", "{dir}/missing.txt" }, 4, "Timberstead: cannot replay {dir}/missing.txt: no such file" },
    };

    /// <summary>
    /// A row holds the arguments, the exit code and the beginning of the error line, or null for a
    /// good run. Only the beginning is compared, so "--width -5 is out of range" passes whatever
    /// explanation follows it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Answers))]
    public void EveryFlagIsAnsweredWithItsExitCodeAndOneLine(string[] args, int exitCode, string? firstWords)
    {
        // Made for every row, though few use it: {file} must exist as a plain file for the rows
        // that put it where a folder belongs.
        File.WriteAllText(Path.Combine(_dir, "file"), "not a folder");
        // The folder's name ends in .png so that its row is refused for being a folder, not for
        // the kind of picture, as shot.jpg is.
        Directory.CreateDirectory(Path.Combine(_dir, "folder.png"));
        var given = args.Select(Fill).ToList();
        // The data folder goes in front because some rows end in a flag without its value: after
        // "--width", an appended "--data-dir" would no longer leave that flag last. A row with its
        // own "--data-dir" is left alone, or the flag would be given twice.
        if (!given.Contains("--data-dir")) given.InsertRange(0, new[] { "--data-dir", Path.Combine(_dir, "data") });

        var run = GameProcess.Run(given);

        run.AssertNoTrace();
        // Assert.True rather than Assert.Equal, so that a failure shows the run itself and not
        // just two numbers.
        Assert.True(run.ExitCode == exitCode, $"expected exit {exitCode}\n{run}");
        if (firstWords is null)
        {
            // A run that was asked for well prints no error; a headless one its summary.
            Assert.DoesNotContain(run.ErrorLines, l => l.StartsWith("Timberstead:", StringComparison.Ordinal));
            // Parse throws on empty text and on anything after the JSON value, so stdout must hold
            // the summary alone.
            if (given.Contains("--headless")) Assert.Equal(JsonValueKind.Object, JsonDocument.Parse(run.Stdout).RootElement.ValueKind);
            return;
        }

        // Fails on no line as well as on two, so a mistake reported twice is caught here.
        var line = Assert.Single(run.ErrorLines);
        // The expected words are filled in like the arguments, because the message names the real
        // path: {file}/saves becomes the scratch folder's file/saves in both.
        Assert.StartsWith(Fill(firstWords), line);
        // A refused run must leave stdout empty, so a script reading it never finds half a
        // summary.
        Assert.Equal("", run.Stdout);
    }

    /// <summary>
    /// /dev/full can be opened but refuses each write, so the trouble shows only after the start,
    /// unlike the paths in the table. The exit code is 4 all the same.
    /// </summary>
    [Theory]
    [InlineData(120)] // the recording's writes are refused while the frames run
    [InlineData(30)] // only its last lines, written as the run ends, are refused
    public void ARecordingThatCannotBeWrittenEndsTheRunWithOneLineAndExitCodeFour(int frames)
    {
        var run = GameProcess.Run(new[] { "--headless", "--frames", frames.ToString(), "--record-input", "/dev/full", "--data-dir", Path.Combine(_dir, "data") });
        run.AssertNoTrace();
        Assert.True(run.ExitCode == 4, run.ToString());
        var line = Assert.Single(run.ErrorLines);
        Assert.StartsWith("Timberstead: a file could not be read or written: No space left on device", line);
        Assert.Contains("/dev/full", line);
        // The trace is kept, in the log only.
        Assert.Contains("   at ", File.ReadAllText(Path.Combine(_dir, "data", "timberstead.log")));
    }

    /// <summary>
    /// Just "folder" is compared in the test; any other text takes the link branch, so a third kind
    /// of trouble needs a branch of its own.
    /// </summary>
    public static TheoryData<string> LogTroubles => new() { "folder", "a link to a full disk" };

    /// <summary>
    /// Unlike a failed recording, a failed log does not end the run: the exit code stays 0 and the
    /// summary is still printed.
    /// </summary>
    [Theory]
    [MemberData(nameof(LogTroubles))]
    public void ALogThatCannotBeWrittenIsSaidOnceAndTheRunGoesOn(string trouble)
    {
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        var log = Path.Combine(data, "timberstead.log");
        // A folder in the log's place cannot be opened as a file, while the link opens and then
        // fails on writing, so both moments of failure are covered.
        if (trouble == "folder") Directory.CreateDirectory(log);
        else File.CreateSymbolicLink(log, "/dev/full");

        var run = GameProcess.Run(new[] { "--headless", "--frames", "5", "--data-dir", data });

        run.AssertNoTrace();
        Assert.True(run.ExitCode == 0, run.ToString());
        var line = Assert.Single(run.ErrorLines);
        Assert.StartsWith("Timberstead: the log cannot be written (", line);
        Assert.Contains(log, line);
        // The reason in the brackets differs between the two troubles, so only the words around it
        // and the path are checked.
        Assert.EndsWith("); the run goes on without it", line);
        Assert.Equal(JsonValueKind.Object, JsonDocument.Parse(run.Stdout).RootElement.ValueKind);
    }

    [Fact]
    public void HelpListsTheExitCodes()
    {
        var run = GameProcess.Run(new[] { "--help" });
        Assert.Equal(0, run.ExitCode);
        foreach (var row in new[] { "0   success", "1   usage", "2   no display", "3   the window could not be opened", "4   a file", "5   the data folder is in use" })
        {
            // The three spaces after each number are part of the match, so realigning the help's
            // columns breaks this test.
            Assert.Contains(row, run.Stdout);
        }
    }

    /// <summary>
    /// Text without a placeholder comes back unchanged, so every argument can pass through here.
    /// </summary>
    private string Fill(string text) => text.Replace("{file}", Path.Combine(_dir, "file")).Replace("{dir}", _dir);
}
