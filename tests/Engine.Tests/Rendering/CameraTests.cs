/*
 * Checks the camera's mapping between world and screen on a 480 by 960 portrait screen, whose
 * centre is (240, 480) and whose y grows upward. A helper places a tagged camera in a new scene,
 * and the tests project points, cast rays back through pixels, or call the static projection
 * builder with no scene at all. Together they fix the conventions: +Z is forward, +X is right, and
 * depth runs from -1 to 1 after the divide by W.
 */
using System.Numerics;
using Timberstead.Engine.Mathematics;
using Timberstead.Engine.Platform;
using Timberstead.Engine.Rendering;
using Timberstead.Engine.Scene;
using EngineScene = Timberstead.Engine.Scene.Scene;

namespace Timberstead.Engine.Tests.Rendering;

public class CameraTests
{
    private static Camera CameraAt(Vector3 position, Quaternion rotation, float fov = 60f)
    {
        // The screen size supplies the pixel range and the 1:2 aspect that the expected
        // coordinates rest on.
        var scene = new EngineScene { Screen = ScreenInfo.Of(480, 960) };
        var o = new GameObject("cam") { Tag = Camera.MainCameraTag };
        var camera = o.AddComponent(new Camera { FieldOfView = fov });
        scene.Add(o, position, rotation);
        return camera;
    }

    [Theory]
    [InlineData(0f, 0f, 0, 0)]
    [InlineData(3f, 0f, 1, 0)]
    [InlineData(0f, 3f, 0, 1)]
    [InlineData(-3f, -3f, -1, -1)]
    public void WorldPlusXIsScreenRightAndPlusYIsScreenUpLookingTowardPlusZ(float x, float y, int sideX, int sideY)
    {
        var camera = CameraAt(Vector3.Zero, Quaternion.Identity);
        // The result means in front of the camera, not on the screen: at 60 degrees and depth 10
        // the half width is about 2.89, so x = 3 lands near pixel 489, beyond the right edge at
        // 480.
        Assert.True(camera.WorldToScreen(new Vector3(x, y, 10f), out var screen));
        Assert.Equal(sideX, Side(screen.X - 240f));
        Assert.Equal(sideY, Side(screen.Y - 480f));
    }

    [Fact]
    public void APointOnTheEdgeOfTheVerticalFieldOfViewMapsToTheTopEdge()
    {
        var camera = CameraAt(Vector3.Zero, Quaternion.Identity, fov: 90f);
        // Half of 90 degrees is 45, so at depth 10 the view reaches 10 units up, which is the top
        // row, 960. Z returns the depth in world units.
        var p = camera.WorldToScreenPoint(new Vector3(0f, 10f, 10f));
        Assert.Equal(960f, p.Y, 2);
        Assert.Equal(10f, p.Z, 3);
    }

    [Fact]
    public void APointBehindTheCameraIsNotInFront()
    {
        // A yaw of 90 degrees turns forward from +Z to +X, so x = 4 is ahead and x = -4 is behind.
        var camera = CameraAt(new Vector3(0, 5, 0), Rotations.Yaw(90f));
        Assert.False(camera.WorldToScreen(new Vector3(-4f, 5f, 0f), out _));
        Assert.True(camera.WorldToScreen(new Vector3(4f, 5f, 0f), out var ahead));
        Assert.Equal(240f, ahead.X, 2);
    }

    [Theory]
    [InlineData(240f, 480f)]
    [InlineData(10f, 900f)]
    [InlineData(470f, 30f)]
    public void ScreenToRayPassesBackThroughTheScreenPoint(float sx, float sy)
    {
        var camera = CameraAt(new Vector3(1, 12, -9), Rotations.FromEuler(50f, 15f, 0f));
        var ray = camera.ScreenToRay(new Vector2(sx, sy));
        Assert.Equal(1f, ray.Direction.Length(), 4);
        // Any distance along the ray must project to the same pixel, so 20 is a free choice as
        // long as it lies in front.
        Assert.True(camera.WorldToScreen(ray.GetPoint(20f), out var back));
        Assert.Equal(sx, back.X, 1);
        Assert.Equal(sy, back.Y, 1);
    }

    [Fact]
    public void ProjectionPutsNearAndFarAtTheEndsOfTheDepthRange()
    {
        var p = Camera.PerspectiveOf(60f, 0.5f, 0.5f, 100f);
        var near = Vector4.Transform(new Vector4(0, 0, 0.5f, 1), p);
        var far = Vector4.Transform(new Vector4(0, 0, 100f, 1), p);
        // Clip coordinates only become depth after dividing by W, hence the ratio for both planes.
        Assert.Equal(-1f, near.Z / near.W, 4);
        Assert.Equal(1f, far.Z / far.W, 4);
    }

    /// <summary>
    /// Offsets under a hundredth of a pixel count as centred, so float rounding cannot turn a
    /// centre hit into a side.
    /// </summary>
    private static int Side(float d) => MathF.Abs(d) < 0.01f ? 0 : Math.Sign(d);
}
