/*
 * Checks a Catmull-Rom path by itself, then as a position tween on a transform. The path tests
 * build a CatmullRomPath and sample it directly, and Build has to come before sampling. The tween
 * tests place the transform, create the tween, then advance a TweenFixture frame by frame and read
 * LocalPosition.
 */
using System.Numerics;
using Timberstead.Engine.Tweening;

namespace Timberstead.Engine.Tests.Tweening;

public class PathTests
{
    private static readonly Vector3 FingerStart = new(140f, -90f, 0f);

    /// <summary>
    /// The last waypoint equals FingerStart, which makes a path built from the two closed.
    /// </summary>
    private static readonly Vector3[] FigureEight =
    {
        new(-10f, 5f, 0f), new(-50f, -40f, 0f), new(-10f, -90f, 0f), new(140f, 5f, 0f), new(185f, -40f, 0f), new(140f, -90f, 0f),
    };

    /// <summary>
    /// From the origin the gaps are 1, 40 and about 1.41 units, so a long segment sits between two
    /// short ones.
    /// </summary>
    private static readonly Vector3[] Uneven = { new(1f, 0f, 0f), new(1f, 0f, 40f), new(2f, 0f, 41f) };

    public static TheoryData<Vector3, Vector3[]> Paths() => new()
    {
        { FingerStart, FigureEight },
        { Vector3.Zero, Uneven },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void ACatmullRomPathPassesThroughEveryWaypoint(Vector3 start, Vector3[] waypoints)
    {
        var path = new CatmullRomPath();
        path.Build(start, waypoints, 10);
        Approx.Equal(start, path.PointAtDistance(0f));
        for (var i = 0; i < waypoints.Length; i++)
        {
            // The start is knot 0, so waypoint i is knot i + 1.
            Approx.Equal(waypoints[i], path.Evaluate(i + 1));
            Approx.Equal(waypoints[i], path.PointAtDistance(path.DistanceOfKnot(i + 1)), 1e-3f);
        }
    }

    [Fact]
    public void AClosedPathIsDetectedSoThatItsPassesJoinUp()
    {
        var path = new CatmullRomPath();
        path.Build(FingerStart, FigureEight, 10);
        Assert.True(path.IsClosed);
        // This points backwards along the curve, hence the negation below. A dot product above
        // 0.95 allows a turn of about 18 degrees at the join.
        var beforeEnd = path.PointAtFraction(0.999f) - path.PointAtFraction(1f);
        var afterStart = path.PointAtFraction(0.001f) - path.PointAtFraction(0f);
        Assert.True(Vector3.Dot(Vector3.Normalize(-beforeEnd), Vector3.Normalize(afterStart)) > 0.95f, "the curve should run on through the join");
    }

    [Fact]
    public void TheFingerTweenVisitsEveryWaypointOfTheFigureEight()
    {
        var f = new TweenFixture();
        f.Transform.LocalPosition = FingerStart;
        f.Tweens.LocalPath(f.Transform, FigureEight, 2f, 10).SetEase(Ease.Linear).SetLoops(-1);
        var nearest = new float[FigureEight.Length];
        Array.Fill(nearest, float.MaxValue);
        // 2000 frames of 0.001 s make one 2 s pass. The straight gaps add up to about 610 units,
        // so a frame covers a little over 0.3, fine enough for the 0.5 limit below.
        for (var frame = 0; frame < 2000; frame++)
        {
            f.Step(1, 0.001f);
            for (var i = 0; i < FigureEight.Length; i++) nearest[i] = Math.Min(nearest[i], Vector3.Distance(FigureEight[i], f.Transform.LocalPosition));
        }

        foreach (var d in nearest) Assert.True(d < 0.5f, $"missed a waypoint by {d}");
    }

    [Fact]
    public void ALinearEaseWalksThePathAtConstantSpeed()
    {
        // Knots spaced 2 to 20 apart along a line: walked by curve parameter, the speed would vary tenfold.
        var f = new TweenFixture();
        Vector3[] spread = { new(2f, 0f, 0f), new(5f, 0f, 0f), new(10f, 0f, 0f), new(20f, 0f, 0f), new(40f, 0f, 0f) };
        f.Tweens.LocalPath(f.Transform, spread, 1f, 10).SetEase(Ease.Linear);
        var steps = new List<float>();
        var previous = f.Transform.LocalPosition;
        for (var i = 0; i < 100; i++)
        {
            f.Step(1, 0.01f);
            steps.Add(Vector3.Distance(previous, f.Transform.LocalPosition));
            previous = f.Transform.LocalPosition;
        }

        // 40 units over 100 frames is about 0.4 per step, wherever the knots lie.
        Assert.True(steps.Max() / steps.Min() < 1.15f, $"steps ranged from {steps.Min()} to {steps.Max()}");
    }

    [Fact]
    public void RestartLoopsBeginEachPassAtTheStartAndKillingByIdAfterARestartLeavesTheFingerThere()
    {
        var f = new TweenFixture();
        f.Transform.LocalPosition = FingerStart;
        f.Tweens.LocalPath(f.Transform, FigureEight, 2f, 10).SetEase(Ease.Linear).SetLoops(-1).SetId("DragFourWaysAnimSeq");
        // At 0.1 s per frame this is 2.5 s, or 0.5 s into the second pass; 20 more frames reach
        // the same point of the third.
        f.Step(25);
        var first = f.Transform.LocalPosition;
        f.Step(20);
        Approx.Equal(first, f.Transform.LocalPosition, 1e-2f);
        f.Step(3);
        f.Tweens.Restart("DragFourWaysAnimSeq");
        // Restart has already put the finger back at its start, and Kill leaves values as they
        // are, so the next step must not move it.
        f.Tweens.Kill("DragFourWaysAnimSeq");
        f.Step();
        Approx.Equal(FingerStart, f.Transform.LocalPosition);
        Assert.Equal(0, f.Tweens.CountWithId("DragFourWaysAnimSeq"));
    }
}
