/*
 * Checks that position and rotation shakes stay within their strength, move smoothly and end where
 * they began. Most position tests compare traces from ShakeTrace, which samples a seeded shake
 * frame by frame; the snapping and rotation tests step their own fixture.
 */
using System.Numerics;
using Timberstead.Engine.Tweening;

namespace Timberstead.Engine.Tests.Tweening;

public class ShakeTests
{
    /// <summary>
    /// Records 60 frames of 0.01 s for a 0.5 s shake, so the last samples show the position after
    /// it has ended. The seed goes to the fixture and decides the swings.
    /// </summary>
    private static List<Vector3> ShakeTrace(int seed, bool fadeOut, float randomness = 90f)
    {
        var f = new TweenFixture(seed);
        f.Transform.LocalPosition = new Vector3(3f, 1f, -2f);
        f.Tweens.ShakePosition(f.Transform, 0.5f, 0.15f, 10, randomness, fadeOut: fadeOut);
        var trace = new List<Vector3>();
        for (var i = 0; i < 60; i++)
        {
            f.Step(1, 1f / 100f);
            trace.Add(f.Transform.LocalPosition);
        }

        return trace;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APositionShakeStaysWithinItsStrengthAndEndsWhereItStarted(bool fadeOut)
    {
        var start = new Vector3(3f, 1f, -2f);
        var trace = ShakeTrace(11, fadeOut);
        var furthest = 0f;
        foreach (var p in trace)
        {
            var d = p - start;
            // Strength limits each axis separately, so the whole offset may be longer than 0.15.
            Assert.InRange(MathF.Abs(d.X), 0f, 0.15f + 1e-5f);
            Assert.InRange(MathF.Abs(d.Y), 0f, 0.15f + 1e-5f);
            Assert.InRange(MathF.Abs(d.Z), 0f, 0.15f + 1e-5f);
            furthest = Math.Max(furthest, d.Length());
        }

        // Without this check a shake that never moved would pass.
        Assert.True(furthest > 0.05f, $"the shake barely moved ({furthest})");
        Assert.Equal(start, trace[^1]);
    }

    [Fact]
    public void AFadingShakeSwingsLessAtTheEndThanAtTheStart()
    {
        var start = new Vector3(3f, 1f, -2f);
        var trace = ShakeTrace(5, fadeOut: true);
        float Peak(int from, int to)
        {
            var m = 0f;
            for (var i = from; i < to; i++) m = Math.Max(m, (trace[i] - start).Length());
            return m;
        }

        // Compares the last 0.15 s of the shake with its first 0.15 s.
        Assert.True(Peak(35, 50) < Peak(0, 15), "the swings should shrink");
    }

    [Fact]
    public void AShakeMovesSmoothlyWithoutJumps()
    {
        var trace = ShakeTrace(3, fadeOut: false);
        // Fading is off, so the swings keep their full size up to the end, where a sudden return
        // would show as a jump.
        for (var i = 1; i < trace.Count; i++) Assert.True(Vector3.Distance(trace[i - 1], trace[i]) < 0.06f, $"jump at frame {i}");
    }

    [Fact]
    public void TheSameSeedShakesTheSameWayAndAnotherSeedDoesNot()
    {
        Assert.Equal(ShakeTrace(42, true), ShakeTrace(42, true));
        Assert.NotEqual(ShakeTrace(42, true), ShakeTrace(43, true));
    }

    [Fact]
    public void SnappingShakesInWholeUnits()
    {
        var f = new TweenFixture();
        f.Tweens.ShakePosition(f.Transform, 1f, 3f, 10, snapping: true);
        for (var i = 0; i < 10; i++)
        {
            f.Step();
            var p = f.Transform.LocalPosition;
            Assert.Equal(new Vector3(MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z)), p);
        }
    }

    [Fact]
    public void ARotationShakeReturnsToTheStartingRotation()
    {
        var f = new TweenFixture();
        var start = Timberstead.Engine.Mathematics.Rotations.Yaw(40f);
        f.Transform.LocalRotation = start;
        var turned = false;
        f.Transform.ShakeRotation(0.4f, 7.5f, 10, 90f);
        for (var i = 0; i < 5; i++)
        {
            f.Step(1, 0.05f);
            // A quaternion and its negative are the same rotation, hence the absolute value. The
            // clamp keeps rounding above 1 from making Acos return NaN.
            var angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(start, f.Transform.LocalRotation)), 0f, 1f)) * 180f / MathF.PI;
            // Each axis may turn 7.5 degrees, so together they may reach about 13.
            Assert.InRange(angle, 0f, 7.5f * MathF.Sqrt(3f) + 0.01f);
            if (angle > 1f) turned = true;
        }

        // This brings the time to 0.5 s, past the shake's 0.4 s.
        f.Step(5, 0.05f);
        Assert.True(turned);
        Assert.True(MathF.Abs(Quaternion.Dot(start, f.Transform.LocalRotation)) > 1f - 1e-6f);
    }
}
