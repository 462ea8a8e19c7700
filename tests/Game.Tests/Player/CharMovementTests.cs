/*
 * Checks how a pointer press and drag become a heading and a velocity, and how the woodcutter
 * falls, dies and is put back. Heading tests use Idle, a scene outside play where the pointer is
 * read but the body stays still; walking and falling tests build a scene in play with ground. A
 * press sets the drag's start point and later pointer positions are measured from it, so a press
 * needs its own step before the pointer moves. Fall tests count physics steps, not frames.
 */
using System.Numerics;
using Timberstead.Engine.Physics;
using Timberstead.Game.Core;
using Timberstead.Game.Player;
using Timberstead.Game.Tests.Support;

namespace Timberstead.Game.Tests.Player;

public sealed class CharMovementTests
{
    private static readonly Vector2 Anchor = new(100f, 300f);

    /// <summary>A woodcutter outside play: the pointer is read and the heading changes, but nothing moves.</summary>
    private static (GameScene Game, CharMovement Movement) Idle()
    {
        var game = new GameScene(inGame: false);
        // In the MainMenu state a press would start the game, so the interface is put in another
        // state.
        game.Gui.guiActiveState = Timberstead.Game.Core.UIState.Preload;
        var movement = game.SpawnPlayer().GetComponent<CharMovement>()!;
        game.Step();
        return (game, movement);
    }

    /// <summary>
    /// The step between press and move lets the press be read at its own point; without it the drag
    /// would have no separate start.
    /// </summary>
    private static void Drag(GameScene game, Vector2 from, Vector2 to)
    {
        game.Press(from);
        game.Step();
        game.MovePointer(to);
        game.Step();
    }

    /// <summary>
    /// Headings run clockwise from straight up the screen: 0 up, 90 right, 180 down. In the last
    /// row the sideways 2 is clamped to 1, so the result is atan(1 / 0.5) = 63.43 degrees and not
    /// the 75.96 of the raw drag.
    /// </summary>
    [Theory]
    // (drag in units of the reference length a = 0.3 of the screen width, expected heading)
    [InlineData(0f, 0f, -1f)]
    [InlineData(0f, 0.5f, 0f)]
    [InlineData(0f, -0.5f, 180f)]
    [InlineData(-0.5f, 0f, 270f)]
    [InlineData(0.5f, 0f, 90f)]
    [InlineData(0.01f, 0.5f, 1.145763f)]
    [InlineData(0.2f, 0.2f, 45f)]
    [InlineData(-0.2f, -0.2f, 225f)]
    [InlineData(2f, 0.5f, 63.434948f)]
    public void DragSetsTheHeadingFromTheClampedDrag(float ax, float ay, float expected)
    {
        var (game, movement) = Idle();
        // A start heading that no row expects, so a kept heading cannot pass for a computed one.
        movement.rotation = 30f;
        var a = 0.3f * game.Scene.Screen.Width;
        Drag(game, Anchor, Anchor + new Vector2(ax, ay) * a);

        // -1 marks a drag of no length: only then is the heading kept; a straight drag steers along its axis.
        Assert.Equal(expected < 0f ? 30f : expected, movement.rotation, 3);
        Assert.True(movement.isTouching);
    }

    [Fact]
    public void LongDragPullsTheAnchorToAQuarterOfTheReferenceBehindTheFinger()
    {
        var (game, movement) = Idle();
        var width = game.Scene.Screen.Width;
        var a = 0.3f * width;
        // 0.4 of the width is 1.33 reference lengths, over the clamp of 1, and the 3 pixels
        // upwards keep the heading just under 90.
        var finger = Anchor + new Vector2(0.4f * width, 3f);
        Drag(game, Anchor, finger);

        // The upward part in reference lengths. The anchor trails the finger by a quarter of the
        // clamped drag, so by 0.25 * a sideways and 0.25 * a * 3 / a = 0.75 pixels vertically.
        var cy = 3f / a;
        Assert.InRange(movement.rotation, 88f, 89.99f);
        Assert.Equal(finger.X - 0.25f * a, movement.touchStartPosition.X, 3);
        Assert.Equal(finger.Y - 0.25f * a * cy, movement.touchStartPosition.Y, 3);
        Assert.Equal(finger, movement.touchPosition);
    }

    [Fact]
    public void PressWithoutDragRunsAtFullSpeedAlongTheHeading()
    {
        var game = new GameScene();
        game.AddGround(Vector3.Zero, new Vector2(20f, 20f));
        var player = game.SpawnPlayer(Vector3.Zero);
        game.Press(Anchor);
        game.RunSeconds(0.5f);

        var body = player.GetComponent<Rigidbody>()!;
        Assert.Equal(new Vector3(0f, 0f, 3.5f), body.Velocity);
        // Half a second at 3.5 would be 1.75 units; the lower bound leaves room for the first
        // steps.
        Assert.InRange(player.Transform.Position.Z, 1.4f, 1.8f);
        Assert.Equal(0f, player.Transform.Position.X, 3);
    }

    [Theory]
    // (a drag straight along one screen axis, in pixels; the world axis the woodcutter must walk along)
    [InlineData(-60f, 0f, -1f, 0f)] // left: a mouse's level drag, once walked along the old heading into the sea
    [InlineData(60f, 0f, 1f, 0f)]
    [InlineData(0f, 60f, 0f, 1f)]
    [InlineData(0f, -60f, 0f, -1f)]
    public void AStraightDragWalksTheWoodcutterAlongItsAxis(float dx, float dy, float worldX, float worldZ)
    {
        var game = new GameScene();
        game.AddGround(Vector3.Zero, new Vector2(20f, 20f));
        var player = game.SpawnPlayer(Vector3.Zero);
        // An old heading off every axis, which a kept heading would follow.
        player.GetComponent<CharMovement>()!.rotation = 45f;
        game.Press(Anchor);
        game.Step();
        game.MovePointer(Anchor + new Vector2(dx, dy));
        game.RunSeconds(1f);

        var p = player.Transform.Position;
        var along = p.X * worldX + p.Z * worldZ;
        // One of worldX and worldZ is zero, so this picks the coordinate off the axis. For a left
        // drag (-1, 0), along is -p.X and across is |p.Z|.
        var across = MathF.Abs(p.X * worldZ) + MathF.Abs(p.Z * worldX);
        Assert.True(along > 2.5f, $"the woodcutter ended at {p}: it did not walk along ({worldX}, {worldZ})");
        // The small allowance covers the step taken on the old 45 degree heading before the
        // pointer moves.
        Assert.True(across < 0.2f, $"the woodcutter ended at {p}: it drifted off the axis");
    }

    /// <summary>
    /// The touch is registered in each row; the interface state decides only whether it also starts
    /// play.
    /// </summary>
    [Theory]
    [InlineData(UIState.MainMenu, SceneState.InGame)]
    [InlineData(UIState.Preload, SceneState.MainMenu)]
    [InlineData(UIState.SuccessLevel, SceneState.MainMenu)]
    public void FirstPressStartsTheGameOnlyInTheMainMenu(UIState interfaceState, SceneState expected)
    {
        var game = new GameScene(inGame: false);
        game.Gui.guiActiveState = interfaceState;
        var movement = game.SpawnPlayer().GetComponent<CharMovement>()!;
        game.Step();
        game.Press(Anchor);
        game.Step();

        Assert.Equal(expected, game.Gameplay.state);
        Assert.True(movement.isTouching);
    }

    [Fact]
    public void OverAGapTheFallSpeedGrowsByHalfAUnitEveryStepAndOnGroundItIsZero()
    {
        var game = new GameScene();
        // The ground lies around z = -5, so the second woodcutter, spawned at z = 5, has nothing
        // under it.
        game.AddGround(new Vector3(0f, 0f, -5f), new Vector2(4f, 4f));
        var grounded = game.SpawnPlayer(new Vector3(0f, 0.05f, -5f));
        var falling = game.Scene.Spawn(game.Gameplay.templates["Player"], new Vector3(0f, 10f, 5f), Quaternion.Identity);
        game.Step();
        var start = falling.GetComponent<Rigidbody>()!.Velocity.Y;
        var steps = 0;
        for (var frame = 0; frame < 30; frame++)
        {
            var before = game.Scene.Time.FixedTime;
            game.Step();
            // A frame may hold a varying number of 0.02 s physics steps, so they are counted from
            // the fixed clock; rounding removes the floating-point error.
            steps += (int)MathF.Round((game.Scene.Time.FixedTime - before) / 0.02f);
        }

        // Half a unit per step means that 20 steps, for example, add 10 to the fall speed.
        Assert.Equal(start - 0.5f * steps, falling.GetComponent<Rigidbody>()!.Velocity.Y, 3);
        Assert.Equal(0f, grounded.GetComponent<Rigidbody>()!.Velocity.Y);
    }

    [Fact]
    public void BelowTheWorldEveryStepAsksToDieAndTheWoodcutterIsPutBackAtTheSpawn()
    {
        var game = new GameScene();
        var player = game.SpawnPlayer(new Vector3(3f, -4.5f, 3f));
        game.Step();
        // Taken after the first step, so routines already waiting by then are not counted as new.
        var pending = game.Scene.Routines.Count;
        var stepsBefore = game.Scene.Time.FixedTime;
        game.Step(10);
        var steps = (int)MathF.Round((game.Scene.Time.FixedTime - stepsBefore) / 0.02f);

        // Each call schedules its own move back, one second after it.
        Assert.Equal(pending + steps, game.Scene.Routines.Count);
        // None of the scheduled moves is due yet; a second later the first ones have run and put
        // the woodcutter at the spawn.
        Assert.Equal(3f, player.Transform.Position.X, 3);
        game.RunSeconds(1f);
        Assert.Equal(0f, player.Transform.Position.X, 3);
        Assert.Equal(0f, player.Transform.Position.Z, 3);
    }

    [Fact]
    public void OutsidePlayNothingFallsOrDies()
    {
        var game = new GameScene(inGame: false);
        var player = game.SpawnPlayer(new Vector3(3f, -5f, 3f));
        // Longer than the one-second delay of a move back, so a death asked for by mistake would
        // show in the position.
        game.RunSeconds(1.5f);

        Assert.Equal(new Vector3(3f, -5f, 3f), player.Transform.Position);
    }
}
