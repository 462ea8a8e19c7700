using System.Numerics;
using Timberstead.Engine.Mathematics;
using Timberstead.Engine.Rendering;
using Timberstead.Engine.Scene;
using Timberstead.Game.Content.World;
using Timberstead.Game.Hosting;
using Timberstead.Game.Core;

namespace Timberstead.Game.Tests.Content.World;

public sealed class SiteLabelTests
{
    /// <summary>
    /// The game camera (its offset and lens) looking at a woodcutter placed so that a site's counters fall at a given
    /// height of the portrait screen; returns the on-screen gap between the two rows, in lines of the counters' text.
    /// </summary>
    private static float RowGapInLines(float woodcutterZ)
    {
        GameStatics.Reset();
        var scene = new Scene(1);
        var o = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = o.AddComponent<Camera>();
        camera.FieldOfView = GameBootstrap.CameraFieldOfView;
        var target = new Vector3(0f, 1f, woodcutterZ);
        scene.Add(o, target + GameBootstrap.CameraFollowOffset, Rotations.LookRotation(-GameBootstrap.CameraFollowOffset));

        var stone = new Vector3(1.5f, 4f, 0f);
        var wood = stone + SiteTemplate.LabelRowStep;
        var a = camera.WorldToScreenPoint(stone);
        var b = camera.WorldToScreenPoint(wood);
        var line = SiteTemplate.CounterSize / camera.WorldUnitsPerPixel(a.Z);
        Assert.True(a.Z > camera.Near && b.Z > camera.Near);
        return (b.Y - a.Y) / line;
    }

    [Theory]
    [InlineData(-8f)] // the site near the top of the screen
    [InlineData(0f)]  // in the middle
    [InlineData(6f)]  // low on the screen, where a purely vertical gap closes up
    [InlineData(9f)]  // at the bottom edge
    public void TheWoodRowStaysMoreThanALineAboveTheStoneRowWhereverTheSiteIsOnScreen(float woodcutterZ) =>
        Assert.InRange(RowGapInLines(woodcutterZ), 1.1f, 2f);
}
