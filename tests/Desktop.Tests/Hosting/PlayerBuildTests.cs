/*
 * Publishes the desktop project with the dotnet command and runs the result outside the source
 * tree, first headless and then, where a virtual X server is available, with a real window whose
 * screenshot is checked. A second test checks that publishing for a target without a native
 * library stops with a clear message. Both go through Run, which starts a program, enforces a time
 * limit and returns its exit code and combined output, and both publish from the folder that
 * RepositoryRoot finds.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Timberstead.Desktop.Tests.Hosting;

/// <summary>Runs where the linux-x64 player build can be started: on a Linux x64 machine.</summary>
public sealed class LinuxX64FactAttribute : FactAttribute
{
    /// <summary>
    /// Setting Skip while the attribute is constructed makes the runner report the test as skipped
    /// with this reason, not as passed or failed.
    /// </summary>
    public LinuxX64FactAttribute()
    {
        if (!RuntimeInformation.IsOSPlatform(OSPlatform.Linux) || RuntimeInformation.OSArchitecture != Architecture.X64) Skip = "the player build under test is the linux-x64 one";
    }
}

/// <summary>
/// The player build as a player gets it: published self-contained into a folder of its own, started from elsewhere, so
/// that the data, the native library and the font are found beside the program and not in the source tree.
/// </summary>
public sealed class PlayerBuildTests
{
    [LinuxX64Fact]
    public void APublishedBuildRunsFromItsOwnFolder()
    {
        // Build, game data and screenshot all go under this one folder, so the single delete in
        // the finally block clears them even when an assertion fails.
        var root = Directory.CreateTempSubdirectory("timberstead-build").FullName;
        try
        {
            var build = Path.Combine(root, "Timberstead");
            var (publishExit, publishOutput) = Run("dotnet", RepositoryRoot(), TimeSpan.FromMinutes(4),
                "publish", Path.Combine("src", "Desktop"), "-p:PublishProfile=linux-x64", $"-p:PublishDir={build}/", "-nologo", "-v", "quiet");
            Assert.True(publishExit == 0, $"publish failed:\n{publishOutput}");
            // A few files of each kind stand for the whole: program, native library, licence
            // texts, desktop entry, and a level file that proves the Data tree was copied.
            foreach (var file in new[] { "Timberstead", "libraylib.so", "LICENSE.txt", "THIRD-PARTY-NOTICES.md", "timberstead.png", "timberstead.desktop", Path.Combine("Data", "levels", "Level1.json") })
            {
                Assert.True(File.Exists(Path.Combine(build, file)), $"the build has no {file}");
            }

            Assert.Empty(Directory.GetFiles(build, "*.pdb"));
            var program = Path.Combine(build, "Timberstead");
            var data = Path.Combine(root, "data");
            // Started from an unrelated folder: nothing may be looked up relative to the working directory.
            var (exit, output) = Run(program, Path.GetTempPath(), TimeSpan.FromMinutes(1), "--headless", "--frames", "120", "--data-dir", data, "--seed", "3");
            Assert.True(exit == 0, $"exit {exit}\n{output}");
            // Run returns standard output followed by standard error, so the summary is cut out
            // from the first "{" to the last "}" before it is parsed.
            using (var summary = JsonDocument.Parse(output[output.IndexOf('{')..(output.LastIndexOf('}') + 1)]))
            {
                Assert.Equal(1, summary.RootElement.GetProperty("level").GetInt32());
                Assert.True(summary.RootElement.GetProperty("sites").GetArrayLength() > 0, output);
            }

            // Without xvfb-run the test ends here and passes on the headless checks alone, except
            // in CI, where its absence is a failure so that the window part cannot be dropped
            // unnoticed.
            if (WindowSmokeTests.XvfbRun is not { } xvfb)
            {
                Assert.False(WindowSmokeTests.InCi, "CI must have xvfb-run to start the published build's window");
                return;
            }

            var png = Path.Combine(root, "shot.png");
            // With -a, xvfb-run picks a free display number, so runs side by side do not collide.
            // The data folder is the one the headless run used.
            var (shotExit, shotOutput) = Run(xvfb, Path.GetTempPath(), TimeSpan.FromMinutes(1),
                "-a", "-s", "-screen 0 800x1000x24", program, "--screenshot", png, "--frames", "45", "--data-dir", data, "--mute");
            Assert.True(shotExit == 0, $"exit {shotExit}\n{shotOutput}");
            var (colours, commonest, grass) = WindowSmokeTests.Colours(png);
            // A blank or single-colour window fails these limits: there must be more than 50
            // colours, none covering 95% of the picture, and over 15% green.
            Assert.True(colours > 50 && commonest < 0.95 && grass > 0.15, $"the published build's window shows no level: {colours} colours, {commonest:P0} one colour, {grass:P0} green");
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void ATargetWithoutANativeLibraryIsRefusedWithAMessage()
    {
        var (exit, output) = Run("dotnet", RepositoryRoot(), TimeSpan.FromMinutes(2),
            "publish", Path.Combine("src", "Desktop"), "-r", "linux-arm64", "--self-contained", "-o", Path.Combine(Path.GetTempPath(), "timberstead-refused"), "-nologo");
        Assert.NotEqual(0, exit);
        Assert.Contains("Timberstead cannot be built for linux-arm64: the raylib package has no native library for it", output);
    }

    /// <summary>
    /// Walks up from the test's output folder to the first folder holding the solution file, so it
    /// does not depend on the working directory; reaching the drive's root without a match throws.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Timberstead.slnx"))) return dir.FullName;
        }

        throw new InvalidOperationException($"no Timberstead.slnx above {AppContext.BaseDirectory}");
    }

    private static (int Exit, string Output) Run(string program, string workingDirectory, TimeSpan timeout, params string[] args)
    {
        var start = new ProcessStartInfo(program) { WorkingDirectory = workingDirectory, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both streams are read while the program runs; left unread, a full pipe would stall it
        // until the time limit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            // The whole tree is killed, because dotnet starts processes of its own that would
            // otherwise outlive the test.
            process.Kill(entireProcessTree: true);
            Assert.Fail($"{program} {string.Join(' ', args)} did not finish within {timeout.TotalSeconds} s");
        }

        // Each Result waits until its stream has ended, so the text is complete; standard output
        // comes first, whatever the order of writing.
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
