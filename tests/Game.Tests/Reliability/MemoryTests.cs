/*
 * Checks that a played scene can be collected once another game has booted, by holding the old
 * scene through a weak reference alone.
 */
using System.Runtime.CompilerServices;
using Timberstead.Engine.Scene;
using Timberstead.Game.Hosting;
using Timberstead.Game.Tests.Playthrough;

namespace Timberstead.Game.Tests.Reliability;

public sealed class MemoryTests
{
    [Fact]
    public void ANewGameLetsTheLastOneGo()
    {
        AutoplayedGame.RegisterContent();
        var first = PlayAMinute(seed: 5);

        var next = new HeadlessGame(GameOptions.InMemory(seed: 6));
        next.Step(10);
        // The first collection queues objects with finalizers; the second can free them after
        // those have run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // A handler on a static, a shared cache or a registry left filled would keep the whole played scene alive.
        Assert.False(first.TryGetTarget(out _), "the scene of the last game is still reachable after a new game booted");
        GC.KeepAlive(next);
    }

    /// <summary>
    /// Not inlined, so the game's local variable ends with this method and cannot keep the scene
    /// reachable from the test.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<Scene> PlayAMinute(int seed)
    {
        var game = new HeadlessGame(GameOptions.InMemory(seed));
        game.Scene.InputSource = new Autopilot(game.Scene);
        game.RunSeconds(60f);
        return new WeakReference<Scene>(game.Scene);
    }
}
