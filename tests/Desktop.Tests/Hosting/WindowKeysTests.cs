using System.Diagnostics;
using System.Text.Json;
using Timberstead.Desktop.Hosting;
using static Timberstead.Desktop.Tests.Hosting.WindowDriveTests;

namespace Timberstead.Desktop.Tests.Hosting;

/// <summary>The real window played with the keyboard alone, the keys sent from outside like a player's.</summary>
[Collection(DrivenWindows)]
public sealed class WindowKeysTests
{
    // Every site of the first island finished but the statue, which lacks one stone: the nearest stone lies up and to
    // the left of the spawn, and the statue up and to the right of that stone.
    private const string OneStoneShort =
        """{ "ints": {}, "strings": { "structures": "0-0-1-12-6,2-0-1-10-6,4-0-1-10-5,1-0-1-7-4,3-0-0-3-6" } }""";

    [XdotoolFact]
    public async Task EnterStartsTheLevelRightWalksTowardPlusXAndEscapeAndTheArrowsPauseAndResume()
    {
        var run = await Play(prefs: null, async keys =>
        {
            await keys.Tap("Return");
            await Task.Delay(300);
            await keys.Hold(600, "Right");
            await keys.Tap("Escape");
            await Task.Delay(300);
            // Down to the music, a step quieter with Left, back up to Resume, then Enter.
            await keys.Tap("Down");
            await keys.Tap("Left");
            await keys.Tap("Up");
            await keys.Tap("Return");
            await Task.Delay(200);
            await keys.Hold(1500, "Right");
            await Quit(keys);
        });

        Assert.Equal("InGame", run.Summary.GetProperty("sceneState").GetString());
        var position = run.Summary.GetProperty("player").GetProperty("position");
        var (x, z) = (position[0].GetDouble(), position[2].GetDouble());
        // 0.6 s of Right alone is about 2 m; past 3.5 m the walk went on after the pause, so Enter resumed.
        Assert.True(x > 3.5, $"the woodcutter ended at x = {x}, z = {z}\n{run.Log}");
        Assert.True(Math.Abs(z) < x * 0.5, $"the woodcutter ended at x = {x}, z = {z}: not toward +x");
        Assert.Contains("resumed (Resume)", run.Log);
        // The volume set on the overlay is in the settings for the next start, with the window as it closed.
        var settings = run.Settings;
        Assert.Equal(0.9f, settings.MusicVolume, 3);
        Assert.Equal(1f, settings.EffectsVolume);
        Assert.Equal((GameOptions.DefaultWidth, GameOptions.DefaultHeight), (settings.Window.Width, settings.Window.Height));
        // Quit on the overlay ended the run, well before the frames ran out.
        Assert.True(run.WindowFrames < MaxFrames, "the run was not quit from the pause overlay");
    }

    [XdotoolFact]
    public async Task ALevelOnePieceShortIsFinishedAndTheResultScreensButtonIsPressedWithEnter()
    {
        var run = await Play(OneStoneShort, async keys =>
        {
            await keys.Tap("Return");
            await Task.Delay(200);
            await keys.Hold(500, "Up");
            await keys.Hold(2400, "Left");
            // The woodcutter gathers standing still.
            await Task.Delay(4000);
            await keys.Hold(1050, "Right", "Up");
            await keys.Hold(500, "Right");
            // The win, the success screen's opening and its buttons arming.
            await Task.Delay(6000);
            await keys.Tap("Return");
            await Task.Delay(1000);
            await Quit(keys);
        });

        var summary = run.Summary;
        Assert.True(summary.GetProperty("level").GetInt32() == 2, $"the next level was not set up:\n{summary}\n{run.Log}");
        Assert.Equal("MainMenu", summary.GetProperty("sceneState").GetString());
        Assert.Equal("MainMenu", summary.GetProperty("uiState").GetString());
        Assert.All(summary.GetProperty("sites").EnumerateArray(), s => Assert.False(s.GetProperty("complete").GetBoolean()));
        Assert.True(summary.GetProperty("coins").GetInt32() > 0, "the success screen paid nothing");
    }

    // The library answers F12 too, with a screenshotNNN.png of its own in the folder the window was opened from: a
    // player's file of that name where the game was started must survive, and both pictures land in the game's folder.
    [XdotoolFact]
    public async Task F12KeepsItsPicturesInTheGamesFolderAndLeavesTheStartingFolderAlone()
    {
        var startedIn = Directory.CreateTempSubdirectory("timberstead-cwd").FullName;
        var players = Path.Combine(startedIn, "screenshot000.png");
        File.WriteAllText(players, "the player's own");
        try
        {
            var run = await Play(prefs: null, async keys =>
            {
                await keys.Tap("F12");
                await Task.Delay(500);
                await Quit(keys);
            }, startedIn);

            Assert.Equal("the player's own", File.ReadAllText(players));
            Assert.Equal(new[] { players }, Directory.GetFiles(startedIn));
            Assert.Contains(run.Screenshots, f => f!.StartsWith("timberstead-", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(startedIn, recursive: true);
        }
    }

    // Escape opens the overlay, Up wraps round from Resume to Quit, Enter quits.
    private static async Task Quit(Keys keys)
    {
        await keys.Tap("Escape");
        await Task.Delay(300);
        await keys.Tap("Up");
        await keys.Tap("Return");
    }

    private const int MaxFrames = 2400;

    private sealed record Run(JsonElement Summary, string Log, int WindowFrames, GameSettings Settings, string[] Screenshots);

    private static async Task<Run> Play(string? prefs, Func<Keys, Task> script, string? workingDirectory = null)
    {
        Assert.True(Xvfb is not null && Xdotool is not null, "CI is set, but Xvfb or xdotool is missing: install them (apt-get install xvfb xdotool)");
        var dir = Directory.CreateTempSubdirectory("timberstead-keys").FullName;
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        if (prefs is not null) File.WriteAllText(Path.Combine(data, "prefs.json"), prefs);
        using var display = StartDisplay();
        var app = Path.Combine(AppContext.BaseDirectory, "Timberstead.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (workingDirectory is not null) start.WorkingDirectory = workingDirectory;
        // The keys end the run (Quit on the pause overlay); the frame count only bounds a run whose keys went astray.
        foreach (var a in new[] { app, "--frames", MaxFrames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", data, "--seed", "5", "--mute" }) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display.Name;
        using var game = Process.Start(start)!;
        var stdoutRead = game.StandardOutput.ReadToEndAsync();
        var stderrRead = game.StandardError.ReadToEndAsync();
        try
        {
            var window = Xdo(display.Name, TimeSpan.FromSeconds(20), "search", "--sync", "--onlyvisible", "--name", "Timberstead").Split('\n')[0].Trim();
            Assert.False(string.IsNullOrEmpty(window), "the window did not appear");
            // With no window manager the keys go to the window under the pointer; the pointer is only moved there.
            Step(display.Name, "mousemove", "--window", window, "270", "480");
            // The menu is up after the level's short set-up.
            await Task.Delay(1500);
            await script(new Keys(display.Name));
            using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(1));
            await game.WaitForExitAsync(timeout.Token);
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }

        var (stdout, stderr) = (await stdoutRead, await stderrRead);
        var log = File.ReadAllText(Path.Combine(data, LogFile.FileName));
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}\n{stdout}\n{stderr}");
        var line = stdout.Split('\n').FirstOrDefault(l => l.StartsWith("window frames=", StringComparison.Ordinal));
        Assert.True(line is not null, $"no end-of-run line in\n{stdout}");
        using var summary = JsonDocument.Parse(line[line.IndexOf('{')..]);
        // "window frames=N ..." counts every frame the window showed, paused or not.
        var frames = int.Parse(line["window frames=".Length..line.IndexOf(' ', "window frames=".Length)], System.Globalization.CultureInfo.InvariantCulture);
        var settings = GameSettings.Load(data);
        var shots = Directory.Exists(Path.Combine(data, "screenshots"))
            ? Directory.GetFiles(Path.Combine(data, "screenshots")).Select(Path.GetFileName).Order().ToArray()!
            : [];
        Directory.Delete(dir, recursive: true);
        return new Run(summary.RootElement.Clone(), log, frames, settings, shots!);
    }

    /// <summary>Key presses held for a while, as a hand does: a tap inside one frame would not be seen.</summary>
    private sealed class Keys(string display)
    {
        public Task Tap(string key) => Hold(120, key);

        public async Task Hold(int milliseconds, params string[] keys)
        {
            foreach (var key in keys) Step(display, "keydown", key);
            await Task.Delay(milliseconds);
            foreach (var key in keys) Step(display, "keyup", key);
            await Task.Delay(80);
        }
    }
}
