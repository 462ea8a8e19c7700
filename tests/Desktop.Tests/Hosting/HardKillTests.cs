using System.Diagnostics;
using System.Text.Json;
using Xunit.Abstractions;

namespace Timberstead.Desktop.Tests.Hosting;

/// <summary>Runs only beside the built game (the test project's output folder holds Timberstead.dll).</summary>
public sealed class BuiltGameFactAttribute : FactAttribute
{
    public BuiltGameFactAttribute()
    {
        if (!File.Exists(HardKillTests.GamePath)) Skip = $"the built game is not at {HardKillTests.GamePath}: build src/Desktop first";
    }
}

public sealed class HardKillTests(ITestOutputHelper output) : IDisposable
{
    private const int Kills = 5;
    private const int Seed = 20240611;
    // Each run lives this long before the kill; five of them keep the whole test well under a minute.
    private const double ShortestLife = 2.0;
    private const double LongestLife = 9.0;

    private readonly string _folder = Directory.CreateTempSubdirectory("timberstead-kill").FullName;

    public static string GamePath => Path.Combine(AppContext.BaseDirectory, "Timberstead.dll");

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>What the saved preferences say about the player's progress.</summary>
    private readonly record struct Progress(int Level, int Coin, string Structures)
    {
        public static Progress Read(string file)
        {
            // A torn or half-written file fails here: the save must always be whole JSON.
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            var root = doc.RootElement;
            var ints = root.TryGetProperty("ints", out var i) ? i : default;
            var strings = root.TryGetProperty("strings", out var s) ? s : default;
            return new Progress(
                Int(ints, "level", 1),
                Int(ints, "coin", 0),
                strings.ValueKind == JsonValueKind.Object && strings.TryGetProperty("structures", out var t) ? t.GetString() ?? "" : "");
        }

        private static int Int(JsonElement ints, string key, int fallback) =>
            ints.ValueKind == JsonValueKind.Object && ints.TryGetProperty(key, out var v) ? v.GetInt32() : fallback;
    }

    [BuiltGameFact]
    public void AKillAtAnyMomentLeavesAWholeSaveThatTheNextRunRestoresExactly()
    {
        var random = new Random(Seed);
        var prefs = Path.Combine(_folder, "prefs.json");
        var levels = new HashSet<int>();
        for (var kill = 1; kill <= Kills; kill++)
        {
            // The autopilot plays on from where the last restart left the save, and is killed without warning.
            var life = TimeSpan.FromSeconds(ShortestLife + random.NextDouble() * (LongestLife - ShortestLife));
            var played = Start($"--headless --autoplay --frames 100000000 --data-dir \"{_folder}\" --seed {Seed + kill}");
            // The first run's life starts at its first save: on a busy machine the runtime alone can take the shortest
            // life to start, and a kill before anything was saved tests nothing.
            var firstSave = Stopwatch.StartNew();
            while (kill == 1 && !File.Exists(prefs) && !played.Process.HasExited && firstSave.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(20);
            var exited = played.Process.WaitForExit(life);
            Assert.False(exited, $"the autoplayed run ended by itself before its kill\n{played.Describe()}");
            played.Process.Kill();
            played.Process.WaitForExit();
            Assert.True(File.Exists(prefs), $"kill {kill} after {life.TotalSeconds:0.0} s: no prefs.json was left\n{played.Describe()}");
            var left = Progress.Read(prefs);
            levels.Add(left.Level);

            var restart = Start($"--headless --frames 30 --data-dir \"{_folder}\" --seed {Seed}");
            Assert.True(restart.Process.WaitForExit(30_000), $"the restart after kill {kill} did not finish\n{restart.Describe()}");
            restart.Process.WaitForExit();
            var stdout = restart.Stdout.Result;
            var stderr = restart.Stderr.Result;
            output.WriteLine($"kill {kill} after {life.TotalSeconds:0.0} s: saved level {left.Level}, coin {left.Coin}, structures '{left.Structures}'");
            output.WriteLine($"  restart: {stdout.Trim()}");

            Assert.True(restart.Process.ExitCode == 0, $"the restart after kill {kill} failed\n{restart.Describe()}");
            Assert.DoesNotContain(stderr.Split('\n'), line => line.Contains(" error ", StringComparison.Ordinal));
            using var summary = JsonDocument.Parse(stdout);
            var root = summary.RootElement;
            Assert.True(root.GetProperty("sites").GetArrayLength() > 0, $"no site was registered after kill {kill}: {stdout}");
            Assert.Equal(left.Level, root.GetProperty("level").GetInt32());
            Assert.Equal(left.Coin, root.GetProperty("coins").GetInt32());
            // The restart saved again at its end (one more launch): what it wrote back is what the killed run left.
            var restored = Progress.Read(prefs);
            Assert.Equal(left, restored);
        }

        output.WriteLine($"levels seen at the kills: {string.Join(", ", levels.Order())}");
    }

    private sealed record Run(Process Process, Task<string> Stdout, Task<string> Stderr)
    {
        public string Describe() =>
            Process.HasExited && Stdout.IsCompleted && Stderr.IsCompleted ? $"stdout:\n{Stdout.Result}\nstderr:\n{Stderr.Result}" : "(still running)";
    }

    private static Run Start(string arguments)
    {
        var start = new ProcessStartInfo("dotnet", $"\"{GamePath}\" {arguments}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var process = Process.Start(start)!;
        return new Run(process, process.StandardOutput.ReadToEndAsync(), process.StandardError.ReadToEndAsync());
    }
}
