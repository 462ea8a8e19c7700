using System.Diagnostics;

namespace Timberstead.Desktop.Tests.Hosting;

/// <summary>What a run of the built game left: its exit code and everything it printed.</summary>
public sealed record GameRun(int ExitCode, string Stdout, string Stderr)
{
    /// <summary>The lines on stderr that hold something.</summary>
    public string[] ErrorLines => Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    public override string ToString() => $"exit {ExitCode}\nstdout:\n{Stdout}\nstderr:\n{Stderr}";

    /// <summary>No line of a .NET stack trace reached stderr.</summary>
    public void AssertNoTrace() =>
        Assert.False(Stderr.Split('\n').Any(l => l.StartsWith("   at ", StringComparison.Ordinal)), $"a stack trace reached stderr\n{this}");
}

/// <summary>Runs the built game (Timberstead.dll beside the tests) as a player's shell would, with its own environment.</summary>
public static class GameProcess
{
    public static string Path => System.IO.Path.Combine(AppContext.BaseDirectory, "Timberstead.dll");

    public static GameRun Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, int timeoutSeconds = 60)
    {
        Assert.True(File.Exists(Path), $"built game not found at {Path}");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path);
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }

        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not finish within {timeoutSeconds} s: {string.Join(' ', args)}");
        }

        process.WaitForExit();
        return new GameRun(process.ExitCode, stdout.Result, stderr.Result);
    }
}
