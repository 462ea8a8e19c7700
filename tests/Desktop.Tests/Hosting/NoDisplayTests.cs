/*
 * Starts the game without the headless switch in environments where no X server can be reached,
 * and checks the message and exit code for each. Every session kind is paired with its expected
 * message; the test turns the kind into environment variables, and for one of them a live socket,
 * before running the game. The temporary folder serves as both the runtime folder and the parent
 * of the game's data folder.
 */
using System.Net.Sockets;

namespace Timberstead.Desktop.Tests.Hosting;

/// <summary>The window asked for where no display can show it: one line and exit code 2, never a native crash.</summary>
public sealed class NoDisplayTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("timberstead-nodisplay").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public enum Session
    {
        NoDisplayAtAll,
        DisplayWhereNothingListens,
        WaylandSocketThatIsGone,
        WaylandOnly,
    }

    /// <summary>
    /// The display number is only picked while the test runs, so the message carries {n} as a
    /// placeholder that is replaced just before the comparison.
    /// </summary>
    public static TheoryData<Session, string> Sessions => new()
    {
        { Session.NoDisplayAtAll, "Timberstead: no display: DISPLAY is not set" },
        { Session.DisplayWhereNothingListens, "Timberstead: no display: nothing answers on DISPLAY=:{n}" },
        { Session.WaylandSocketThatIsGone, "Timberstead: no display: DISPLAY is not set and nothing answers on WAYLAND_DISPLAY=wayland-9" },
        { Session.WaylandOnly, "Timberstead: no display: this Wayland session has no X server" },
    };

    [Theory]
    [MemberData(nameof(Sessions))]
    public void WithoutAReachableDisplayTheGameSaysSoAndExitsWithTwo(Session session, string message)
    {
        if (!OperatingSystem.IsLinux()) return;
        var free = FreeDisplayNumber();
        // Each case starts from these values and sets only what it needs. Wayland socket names are
        // looked up in XDG_RUNTIME_DIR, so pointing it at the fresh folder keeps the tester's own
        // session out and leaves wayland-9 without a socket.
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null, ["XDG_RUNTIME_DIR"] = _dir };
        // Created for every case but bound only for WaylandOnly; it is declared out here so that
        // it stays open until the game has exited.
        using var wayland = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        switch (session)
        {
            case Session.DisplayWhereNothingListens:
                environment["DISPLAY"] = $":{free}";
                break;
            case Session.WaylandSocketThatIsGone:
                environment["WAYLAND_DISPLAY"] = "wayland-9";
                break;
            case Session.WaylandOnly:
                // A compositor's socket that takes connections, and no X server beside it.
                wayland.Bind(new UnixDomainSocketEndPoint(Path.Combine(_dir, "wayland-0")));
                // Once listening, the system completes connections into the backlog without an
                // Accept, so the game sees an answer.
                wayland.Listen(4);
                environment["WAYLAND_DISPLAY"] = "wayland-0";
                break;
        }

        var run = GameProcess.Run(new[] { "--frames", "5", "--mute", "--data-dir", Path.Combine(_dir, "data") }, environment);

        run.AssertNoTrace();
        Assert.True(run.ExitCode == 2, run.ToString());
        // Exactly one line may start with "Timberstead:", and it may go on after the expected
        // text.
        Assert.StartsWith(message.Replace("{n}", free.ToString()), Assert.Single(run.ErrorLines, l => l.StartsWith("Timberstead:", StringComparison.Ordinal)));
        Assert.Equal("", run.Stdout);
    }

    // A display number with no server's socket or lock file: nothing can answer there.
    private static int FreeDisplayNumber() =>
        Enumerable.Range(90, 400).First(n => !File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock"));
}
