using Timberstead.Engine.Input;
using Timberstead.Engine.Platform;
using Timberstead.Game.Construction;
using Timberstead.Game.Core;
using Timberstead.Game.Hosting;
using Timberstead.Game.Player;
using Timberstead.Game.Tests.EndToEnd;
using Xunit.Abstractions;

namespace Timberstead.Game.Tests.Playthrough;

[Collection(Support.MeasuredAloneCollection.Name)]
public sealed class AutopilotRidingTests(ITestOutputHelper output)
{
    // The stable restored complete: its horse stands at the stable's spawn point from the set-up on.
    private static readonly string StableComplete = $"{(int)StructureType.Stable}-0-1-0-0";

    /// <summary>
    /// Measures what the autopilot's own decisions allocate, frame by frame, once it has been running a while, for as
    /// long as the island it rides on is in play: the set-up of the next island after a win sizes the autopilot's grid
    /// for that island, a rare event that may allocate.
    /// </summary>
    private sealed class AllocationMeter(IInputSource inner) : IInputSource
    {
        public bool Counting;
        public long Bytes;
        public int Frames;
        public readonly List<string> Allocations = new();
        public Func<bool> StillOnTheIsland = () => true;

        public void Poll(InputState input, ScreenInfo screen)
        {
            Counting &= StillOnTheIsland();
            var before = GC.GetAllocatedBytesForCurrentThread();
            inner.Poll(input, screen);
            if (!Counting) return;
            var made = GC.GetAllocatedBytesForCurrentThread() - before;
            if (made > 0) Allocations.Add($"frame {Frames}: {made} B, goal {(inner as Autopilot)?.GoalKind}");
            Bytes += made;
            Frames++;
        }
    }

    private static (AutoplayedGame Game, CharMovement Rider) BootWithStable(TempDataFolder folder, int seed, Func<IInputSource, IInputSource>? wrap = null)
    {
        AutoplayedGame.RegisterContent();
        SteeredGame.Save(folder.Path, StableComplete);
        var game = AutoplayedGame.Boot(new GameOptions { Seed = seed, DataFolder = folder.Path }, wrap);
        Assert.True(game.Host.RunUntil(() => game.Host.Game.Session.state == SceneState.InGame, 5f), "the game did not start");
        Assert.NotNull(game.Pilot.Horse);
        return (game, game.Host.Game.Session.player!.GetComponent<CharMovement>()!);
    }

    private static int Delivered(AutoplayedGame game) => game.Host.Game.World.structures.Sum(s => s.curWood + s.curStone);

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void WithTheStableRestoredTheAutopilotMountsSoonAndDeliversOnHorseback(int seed)
    {
        using var folder = new TempDataFolder();
        using var errors = new ErrorLog();
        var (game, rider) = BootWithStable(folder, seed);

        // The horse stands some 10 units from the woodcutter's spawn point: walked to, that is a few seconds.
        Assert.True(game.Host.RunUntil(() => rider.isMounted, 15f), $"not mounted by {game.Host.Time:0.0} s; goal {game.Pilot.GoalKind}");
        output.WriteLine($"mounted at {game.Host.Time:0.0} s");

        var deliveredOnHorseback = false;
        var last = Delivered(game);
        var delivering = game.Host.RunUntil(() =>
        {
            var now = Delivered(game);
            deliveredOnHorseback |= now > last && rider.isMounted;
            last = now;
            return deliveredOnHorseback;
        }, 180f);
        output.WriteLine($"delivered on horseback by {game.Host.Time:0.0} s, {game.Pilot.Mounts} mountings, {game.Pilot.MountedFrames} frames mounted");
        Assert.True(delivering, $"no piece delivered while mounted by {game.Host.Time:0.0} s ({game.Pilot.Mounts} mountings)");
        Assert.Empty(errors.Errors);
    }

    [Fact]
    public void PutDownAtATreeTheAutopilotGetsBackOnTheHorse()
    {
        using var folder = new TempDataFolder();
        var (game, rider) = BootWithStable(folder, seed: 3);
        Assert.True(game.Host.RunUntil(() => rider.isMounted, 15f), "never mounted");

        // The game puts the rider down at the first tree or stone it rides into; the autopilot walks between nearby
        // nodes and goes back for the horse for the long way to the sites, at the latest once the backpack is full.
        Assert.True(game.Host.RunUntil(() => !rider.isMounted, 60f), "never put down");
        var putDownAt = game.Host.Time;
        Assert.True(game.Host.RunUntil(() => rider.isMounted, 120f), $"did not get back on the horse; goal {game.Pilot.GoalKind}");
        output.WriteLine($"put down at {putDownAt:0.0} s, back on the horse at {game.Host.Time:0.0} s");
        game.Host.Step();
        Assert.Equal(2, game.Pilot.Mounts);
        Assert.True(game.Pilot.Horse!.Transform.Position.Y > -1f, "the horse fell into the water");
    }

    [Fact]
    public void RidingAllocatesNothingFrameByFrame()
    {
        using var folder = new TempDataFolder();
        AllocationMeter? meter = null;
        var (game, rider) = BootWithStable(folder, seed: 1, wrap: pilot => meter = new AllocationMeter(pilot));
        Assert.True(game.Host.RunUntil(() => rider.isMounted, 15f), "never mounted");

        // Buffers grow to their sizes in the first seconds; from then on a frame of play, mounted or not, allocates
        // nothing, through the completions of sites too (until the island is won).
        game.Host.RunSeconds(20f);
        var island = game.Host.Game.Session.world;
        meter!.StillOnTheIsland = () => ReferenceEquals(game.Host.Game.Session.world, island);
        var mountedBefore = game.Pilot.MountedFrames;
        var completedBefore = game.Host.Game.World.structures.Count(s => s.IsCompleted());
        meter.Counting = true;
        game.Host.RunSeconds(70f);
        output.WriteLine($"{meter.Frames} frames measured, {game.Pilot.MountedFrames - mountedBefore} of them mounted, {completedBefore} sites complete before");

        Assert.True(game.Pilot.MountedFrames > mountedBefore, "never rode in the measured frames");
        Assert.True(meter.Frames > 1000);
        var completedInTheWindow = !ReferenceEquals(game.Host.Game.Session.world, island) || game.Host.Game.World.structures.Count(s => s.IsCompleted()) > completedBefore;
        Assert.True(completedInTheWindow, "no site completed in the measured frames");
        Assert.True(meter.Bytes == 0, $"{meter.Bytes} B made: {string.Join("; ", meter.Allocations)}");
    }
}
