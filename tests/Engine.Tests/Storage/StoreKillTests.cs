using System.Diagnostics;
using System.Text.Json;
using Timberstead.Engine.Storage;

namespace Timberstead.Engine.Tests.Storage;

/// <summary>
/// A writer process (tools/StoreWriter) flushes the store in a tight loop and is killed with SIGKILL at random moments;
/// after every kill the folder must hold a whole file with a matching pair, and the counter must never go back.
/// </summary>
public sealed class StoreKillTests
{
    private const int Kills = 50;
    private const string Counter = "counter";
    private const string Text = "text";

    private static string TextFor(int counter) => $"the counter is {counter}";

    [Fact]
    public void AKilledWriterAlwaysLeavesAWholeStoreWhoseCounterNeverGoesBack()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD())
        {
            // Process.Kill is SIGKILL only on Unix; elsewhere it is a different kind of end.
            return;
        }

        var writer = BuildWriter();
        var dir = Directory.CreateTempSubdirectory("timberstead-kill").FullName;
        var random = new Random(20261222);
        var last = 0;
        var advanced = 0;
        try
        {
            for (var kill = 0; kill < Kills; kill++)
            {
                RunAndKill(writer, dir, TimeSpan.FromMilliseconds(random.Next(0, 40)));

                var main = ReadPair(Path.Combine(dir, KeyValueStore.FileName));
                Assert.True(main.Counter >= last, $"kill {kill}: the counter went back from {last} to {main.Counter}");
                if (main.Counter > last) advanced++;
                last = main.Counter;

                // The backup is replaced by a rename as well: never torn, never ahead of the file it backs up.
                var backup = Path.Combine(dir, KeyValueStore.FileName + ".bak");
                if (File.Exists(backup)) Assert.True(ReadPair(backup).Counter <= main.Counter, $"kill {kill}: the backup is ahead of the file");

                // The game's own reading takes the file as it is, with nothing set aside as broken.
                var reopened = KeyValueStore.Open(dir);
                Assert.Equal(main.Counter, reopened.GetInt(Counter));
                Assert.Equal(TextFor(main.Counter), reopened.GetString(Text));
                Assert.Empty(Directory.GetFiles(dir, "*.broken-*"));
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }

        // Kills that always fell before the first write would prove nothing.
        Assert.True(advanced > Kills / 2, $"the writer advanced before only {advanced} of {Kills} kills");
    }

    // Starts the writer, waits until it has written once, lets it run a little longer and kills it with SIGKILL.
    private static void RunAndKill(string writer, string dir, TimeSpan after)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(writer);
        start.ArgumentList.Add(dir);
        using var process = new Process { StartInfo = start };
        // Events, not awaited reads: a blocked wait on an async read can deadlock under the test runner's context.
        using var writing = new ManualResetEventSlim();
        var errors = new System.Text.StringBuilder();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null) writing.Set();
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null) lock (errors) errors.AppendLine(e.Data);
        };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!writing.Wait(TimeSpan.FromSeconds(15)))
        {
            process.Kill();
            process.WaitForExit();
            Assert.Fail($"the writer did not start: {errors}");
        }

        Thread.Sleep(after);
        Assert.False(process.HasExited, $"the writer stopped by itself: {errors}");
        process.Kill();
        process.WaitForExit();
    }

    // Reads the file as raw JSON, without the store's fallbacks, so a torn file fails here instead of being repaired.
    private static (int Counter, string Text) ReadPair(string path)
    {
        Assert.True(File.Exists(path), $"{Path.GetFileName(path)} is missing");
        var bytes = File.ReadAllBytes(path);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            Assert.Fail($"{Path.GetFileName(path)} is torn ({e.Message}): {System.Text.Encoding.UTF8.GetString(bytes)}");
            throw;
        }

        using (doc)
        {
            var counter = doc.RootElement.GetProperty("ints").GetProperty(Counter).GetInt32();
            var text = doc.RootElement.GetProperty("strings").GetProperty(Text).GetString();
            Assert.True(text == TextFor(counter), $"{Path.GetFileName(path)}: the counter is {counter} but the text says '{text}'");
            return (counter, text!);
        }
    }

    // Builds tools/StoreWriter (quick when it is up to date) and returns its assembly.
    private static string BuildWriter()
    {
        var root = RepositoryRoot();
        var project = Path.Combine(root, "tools", "StoreWriter", "StoreWriter.csproj");
        var output = Path.Combine(root, "tools", "StoreWriter", "bin", "kill-test");
        var build = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "build", project, "-c", "Release", "-o", output, "-nologo", "-v", "q" }) build.ArgumentList.Add(a);
        using var process = Process.Start(build)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(120_000), "building the store writer took over two minutes");
        Assert.True(process.ExitCode == 0, $"the store writer did not build:\n{stdout.Result}\n{stderr.Result}");
        var dll = Path.Combine(output, "StoreWriter.dll");
        Assert.True(File.Exists(dll), $"no {dll} after the build");
        return dll;
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Timberstead.slnx"))) return dir.FullName;
        }

        throw new InvalidOperationException($"no Timberstead.slnx above {AppContext.BaseDirectory}");
    }
}
