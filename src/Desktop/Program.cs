using System.CommandLine;
using Timberstead.Desktop.Demo;
using Timberstead.Desktop.Hosting;
using Timberstead.Engine.Diagnostics;

namespace Timberstead.Desktop;

public static class Program
{
    /// <summary>The game the executable runs; the game's bootstrap replaces the demo here.</summary>
    public static IGameFactory Factory { get; set; } = new GameFactory();

    public static int Main(string[] args)
    {
        var windowed = new Option<bool>("--windowed") { Description = "Run in a window (the default)" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Run full screen (F11 toggles)" };
        var width = new Option<int>("--width") { Description = "Window width in pixels", DefaultValueFactory = _ => GameOptions.DefaultWidth };
        var height = new Option<int>("--height") { Description = "Window height in pixels", DefaultValueFactory = _ => GameOptions.DefaultHeight };
        var mute = new Option<bool>("--mute") { Description = "No sound" };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder of the saved progress" };
        var reset = new Option<bool>("--reset-progress") { Description = "Delete the saved progress first" };
        var autoplay = new Option<bool>("--autoplay") { Description = "Let the autopilot play" };
        var seed = new Option<int?>("--seed") { Description = "Seed of the random generator" };
        var headless = new Option<bool>("--headless") { Description = "Simulate without a window and print a summary" };
        var frames = new Option<int>("--frames") { Description = "Frames to run (0: until closed)" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write a PNG after --frames frames and exit" };
        var dev = new Option<bool>("--dev") { Description = "Development keys" };

        var root = new RootCommand("Timberstead: a small settlement builder")
        {
            windowed, fullscreen, width, height, mute, dataDir, reset, autoplay, seed, headless, frames, screenshot, dev,
        };
        root.SetAction(result =>
        {
            var options = new GameOptions
            {
                Fullscreen = result.GetValue(fullscreen) && !result.GetValue(windowed),
                Width = result.GetValue(width),
                Height = result.GetValue(height),
                Mute = result.GetValue(mute),
                DataDir = result.GetValue(dataDir),
                ResetProgress = result.GetValue(reset),
                Autoplay = result.GetValue(autoplay),
                Seed = result.GetValue(seed),
                Headless = result.GetValue(headless),
                Frames = result.GetValue(frames),
                Screenshot = result.GetValue(screenshot),
                Dev = result.GetValue(dev),
            };
            return Run(options);
        });
        return root.Parse(args).Invoke();
    }

    public static int Run(GameOptions options)
    {
        if (options.Screenshot is not null && options.Frames <= 0) options = options with { Frames = 60 };
        Log.AddSink(line => Console.Error.WriteLine(line));
        if (options.Headless) return HeadlessRunner.Run(Factory, options, Console.Out);
        return new GameWindow(Factory, options).Run(Console.Out);
    }
}
