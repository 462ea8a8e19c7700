/*
 * Checks the autopilot's steering arithmetic against the real CharMovement. A fake finger feeds
 * drag points into a bare scene, one per step, and the movement's resulting rotation is compared
 * with the heading asked for. A second test covers HeadingTo by itself.
 */
using System.Numerics;
using Timberstead.Engine.Input;
using Timberstead.Engine.Platform;
using Timberstead.Engine.Scene;
using Timberstead.Game.Core;
using Timberstead.Game.Hosting;
using Timberstead.Game.Player;

namespace Timberstead.Game.Tests.Playthrough;

public sealed class AutopilotSteeringTests
{
    private sealed class Finger : IInputSource
    {
        public bool Held;
        public Vector2 Position;

        public void Poll(InputState input, ScreenInfo screen) => input.SetPointer(Held, Position);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    [InlineData(45f)]
    [InlineData(90f)]
    [InlineData(135f)]
    [InlineData(180f)]
    [InlineData(200f)]
    [InlineData(270f)]
    [InlineData(359.8f)]
    public void TheDragPointTurnsTheWoodcutterToTheHeadingWithoutPullingTheAnchor(float heading)
    {
        GameStatics.Reset();
        var scene = new Scene { Screen = ScreenInfo.Portrait };
        var finger = new Finger();
        scene.InputSource = finger;
        var movement = scene.Add(new GameObject("Woodcutter")).AddComponent<CharMovement>();
        // Starts at a heading that is not in the table, so a drag that turned nothing would fail.
        movement.rotation = 123f;
        var anchor = new Vector2(240f, 256f);

        finger.Held = true;
        finger.Position = anchor;
        // The first step presses without dragging, which puts the touch start at the anchor before
        // the drags begin.
        scene.Step(1f / 60f);
        // Two drags in a row from the same anchor: the second sees the anchor where the first left it.
        finger.Position = AutopilotSteering.DragPoint(anchor, Rotations180(heading), scene.Screen.Width);
        scene.Step(1f / 60f);
        finger.Position = AutopilotSteering.DragPoint(anchor, heading, scene.Screen.Width);
        scene.Step(1f / 60f);

        Assert.Equal(anchor, movement.touchStartPosition);
        // Shortest angle between the two, across the wrap at 360. For a rotation of 359.9 and a
        // heading of 0.3: 359.6 + 540 = 899.6, modulo 360 is 179.6, minus 180 is -0.4, so the
        // error is 0.4 and not 359.6.
        var error = MathF.Abs(((movement.rotation - heading) % 360f + 540f) % 360f - 180f);
        Assert.True(error < 0.5f, $"heading {movement.rotation}, wanted {heading}");
    }

    private static float Rotations180(float heading) => (heading + 180f) % 360f;

    /// <summary>
    /// Zero points along +Z and angles grow towards +X, so going from (5, 5) to (4, 4) gives 225.
    /// The two points differ in height, which must not count.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 1f, 0f, 90f)]
    [InlineData(0f, 0f, 0f, -1f, 180f)]
    [InlineData(0f, 0f, -1f, 0f, 270f)]
    [InlineData(5f, 5f, 4f, 4f, 225f)]
    public void HeadingsFollowTheWorldConvention(float fx, float fz, float tx, float tz, float expected)
    {
        Assert.Equal(expected, AutopilotSteering.HeadingTo(new Vector3(fx, 3f, fz), new Vector3(tx, -2f, tz)), 3);
    }
}
