/*
 * Tests the trail's ring of points by feeding Sample explicit positions and times, so no frames
 * need to run. A sample first has to be far enough from the last laid point; points leave when
 * they outlive the trail time or when the ring is full. Index 0 is the oldest point left.
 */
using System.Numerics;
using Timberstead.Engine.Rendering;
using Timberstead.Engine.Scene;
using EngineScene = Timberstead.Engine.Scene.Scene;

namespace Timberstead.Engine.Tests.Rendering;

public class TrailRendererTests
{
    private static TrailRenderer Trail(float time = 1f, float minDistance = 0.1f, int capacity = 64)
    {
        var scene = new EngineScene();
        var o = new GameObject("trail");
        var t = o.AddComponent(new TrailRenderer { Time = time, MinVertexDistance = minDistance, Capacity = capacity });
        scene.Add(o);
        return t;
    }

    [Fact]
    public void PointsCloserThanTheMinimumDistanceAreNotLaid()
    {
        var t = Trail(minDistance: 0.5f);
        t.Sample(Vector3.Zero, 0f);
        t.Sample(new Vector3(0.2f, 0, 0), 0.1f);
        // Distance counts from the last point laid, at 0, and not from the skipped sample at 0.2:
        // 0.6 passes the 0.5 minimum, while 0.4 would not.
        t.Sample(new Vector3(0.6f, 0, 0), 0.2f);
        Assert.Equal(2, t.PointCount);
        Assert.Equal(0.6f, t.GetPoint(1).Position.X, 4);
    }

    [Fact]
    public void PointsOlderThanTheTrailTimeDrop()
    {
        var t = Trail(time: 0.5f);
        for (var i = 0; i < 10; i++) t.Sample(new Vector3(i, 0, 0), i * 0.1f);
        // The last sample is at 0.9 s, so with a trail time of 0.5 s the points from 0.5 to 0.9 s
        // stay, x = 5 to 9.
        Assert.Equal(5, t.PointCount);
        Assert.Equal(5f, t.GetPoint(0).Position.X, 4);
    }

    [Fact]
    public void AFullRingDropsTheOldestPoint()
    {
        // The long trail time rules out ageing, so only the capacity can drop points: six laid
        // into four places leaves x = 2 to 5.
        var t = Trail(time: 100f, capacity: 4);
        for (var i = 0; i < 6; i++) t.Sample(new Vector3(i, 0, 0), i * 0.01f);
        Assert.Equal(4, t.PointCount);
        Assert.Equal(2f, t.GetPoint(0).Position.X, 4);
        Assert.Equal(5f, t.GetPoint(3).Position.X, 4);
    }

    [Fact]
    public void NotEmittingLaysNothingButOldPointsStillFade()
    {
        var t = Trail(time: 0.3f);
        t.Sample(Vector3.Zero, 0f);
        t.Sample(Vector3.UnitX, 0.1f);
        t.Emitting = false;
        t.Sample(new Vector3(2, 0, 0), 0.2f);
        Assert.Equal(2, t.PointCount);
        // Sampling also expires old points when emission is off: at 0.45 s the two are 0.45 and
        // 0.35 s old, both past 0.3.
        t.Sample(new Vector3(3, 0, 0), 0.45f);
        Assert.Equal(0, t.PointCount);
    }

    [Theory]
    [InlineData(0f, 0.4f)]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, 0.2f)]
    public void WidthRunsFromStartToEndOverAge(float age, float width)
    {
        var t = Trail();
        t.StartWidth = 0.4f;
        t.EndWidth = 0f;
        // Width is linear in age: halfway from 0.4 to 0 is 0.2.
        Assert.Equal(width, t.WidthAt(age), 4);
    }
}
