/*
 * Checks the box-against-box contact test on random pairs in two ways. The early-stopping variants
 * must agree with the full test, and the full test must agree with a simple separating-axis test
 * written out here. The first box stands at the origin and the second within two units of it on
 * each axis, so overlapping and separate pairs both occur. Fixed seeds make a failing pair
 * repeatable.
 */
using System.Numerics;
using Timberstead.Engine.Physics;

namespace Timberstead.Engine.Tests.Physics;

/// <summary>The box-against-box test may stop early when only a yes or no is wanted; its answers must match the full test.</summary>
public class BoxContactTests
{
    public static TheoryData<int> Seeds => new() { 1, 2, 3 };

    [Theory]
    [MemberData(nameof(Seeds))]
    public void AnEarlyStoppingTestAgreesWithTheFullOneForBoxesNearAndApart(int seed)
    {
        var random = new Random(seed);
        for (var i = 0; i < 2000; i++)
        {
            var a = RandomBox(random, Vector3.Zero);
            var b = RandomBox(random, new Vector3(Spread(random), Spread(random), Spread(random)));
            var full = Contacts.Between(a, b);
            foreach (var margin in new[] { 0f, PhysicsWorld.ContactOffset, 0.3f })
            {
                // Depth is negative for boxes that are apart, its size being the gap along the
                // best axis found. With a margin of 0.3, a depth of -0.2 still counts as touching
                // and -0.4 does not.
                Assert.Equal(full.Depth > -margin, Contacts.Touching(a, b, margin));
            }

            var floored = Contacts.Between(a, b, 0f);
            Assert.Equal(full.Depth > 0f, floored.Depth > 0f);
            // With a floor of 0 the search may stop at the first axis that separates the boxes, so
            // for boxes apart only the sign of the depth is comparable. For overlapping boxes the
            // results must be exactly equal.
            if (full.Depth > 0f)
            {
                Assert.Equal(full.Depth, floored.Depth);
                Assert.Equal(full.Normal, floored.Normal);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void TheBoxTestMatchesAPlainSeparatingAxisTest(int seed)
    {
        // The plain test projects both boxes on all fifteen axes in world space; the game's test takes every projection
        // from the cosines between the boxes' axes instead. They must find the same depth and normal.
        var random = new Random(seed);
        for (var i = 0; i < 4000; i++)
        {
            var a = RandomBox(random, Vector3.Zero);
            var b = RandomBox(random, new Vector3(Spread(random), Spread(random), Spread(random)));
            var (depth, normal) = PlainSeparatingAxes(a, b);
            var found = Contacts.Between(a, b);
            Assert.True(MathF.Abs(depth - found.Depth) <= 1e-4f, $"pair {i}: depth {found.Depth}, plainly {depth}");
            // Boxes that are apart have no contact normal worth comparing. A dot product of 0.999
            // allows about 2.6 degrees between the two.
            if (depth > 0f) Assert.True(Vector3.Dot(normal, found.Normal) > 0.999f, $"pair {i}: normal {found.Normal}, plainly {normal}");
        }
    }

    /// <summary>
    /// Returns the smallest overlap over the axes tried and the direction that pushes a out of b.
    /// If one axis shows a gap, its overlap is negative and so is the depth.
    /// </summary>
    private static (float Depth, Vector3 Normal) PlainSeparatingAxes(WorldShape a, WorldShape b)
    {
        var ua = new[] { Vector3.Transform(Vector3.UnitX, a.Rotation), Vector3.Transform(Vector3.UnitY, a.Rotation), Vector3.Transform(Vector3.UnitZ, a.Rotation) };
        var ub = new[] { Vector3.Transform(Vector3.UnitX, b.Rotation), Vector3.Transform(Vector3.UnitY, b.Rotation), Vector3.Transform(Vector3.UnitZ, b.Rotation) };
        var t = b.Center - a.Center;
        var depth = float.MaxValue;
        var normal = Vector3.UnitY;
        void Try(Vector3 axis, float bias)
        {
            // Half the length of a box's shadow on the axis: each half extent weighted by how far
            // its own axis points along it.
            float Reach(Vector3 half, Vector3[] u) =>
                half.X * MathF.Abs(Vector3.Dot(u[0], axis)) + half.Y * MathF.Abs(Vector3.Dot(u[1], axis)) + half.Z * MathF.Abs(Vector3.Dot(u[2], axis));
            var along = Vector3.Dot(t, axis);
            var overlap = Reach(a.Half, ua) + Reach(b.Half, ub) - MathF.Abs(along);
            // A later axis wins only by being smaller by more than the bias. Face axes are tried
            // first and edge axes carry a bias of 1e-4, so near ties keep the face normal.
            if (overlap >= depth - bias) return;
            depth = overlap;
            // The centre offset runs from a to b, so a positive value along the axis means b lies
            // ahead and a must be pushed back: the normal points from b towards a.
            normal = along > 0f ? -axis : axis;
        }

        for (var i = 0; i < 3; i++)
        {
            Try(ua[i], 0f);
            Try(ub[i], 0f);
        }

        for (var i = 0; i < 3; i++)
            for (var j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(ua[i], ub[j]);
                // Parallel edges, such as the vertical ones of two upright boxes, have a cross
                // product near zero. Normalizing that would give a meaningless axis, and the face
                // axes already cover the case.
                if (axis.Length() >= 1e-4f) Try(Vector3.Normalize(axis), 1e-4f);
            }

        return (depth, normal);
    }

    /// <summary>
    /// A coordinate from -2 up to 2, against half extents between 0.1 and 1.1.
    /// </summary>
    private static float Spread(Random random) => (float)(random.NextDouble() * 4.0 - 2.0);

    private static WorldShape RandomBox(Random random, Vector3 center)
    {
        // Half the boxes stand upright (turned about y only), as the game's crates and walls do.
        var rotation = random.Next(2) == 0
            ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)(random.NextDouble() * Math.Tau))
            : Quaternion.Normalize(new Quaternion((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f));
        var half = new Vector3(0.1f + (float)random.NextDouble(), 0.1f + (float)random.NextDouble(), 0.1f + (float)random.NextDouble());
        return WorldShape.Box(center, rotation, half);
    }
}
