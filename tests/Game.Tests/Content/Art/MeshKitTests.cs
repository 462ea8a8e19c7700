/*
 * Tests MeshKit's shapes and Placement's transforms by measuring geometry instead of comparing
 * stored vertex lists. A shape is added to a new MeshKit, Build turns it into a mesh, and
 * MeshChecks measures its normals, winding and signed volume. ClosedShapes feeds one theory with
 * many solids; the other tests cover flat surfaces, bevels, seeded noise, merging and refused
 * arguments. PlacementTests applies placements to single points, without a mesh.
 */
using System.Numerics;
using Timberstead.Engine.Mathematics;
using Timberstead.Engine.Rendering;
using Timberstead.Game.Content.Art;

namespace Timberstead.Game.Tests.Content.Art;

public class MeshKitTests
{
    private static readonly Color Paint = Color.White;

    // Closed convex shapes: name, builder, the point inside them, and their exact volume (NaN where only the sign is checked).
    public static TheoryData<string, Func<Mesh>, Vector3, float> ClosedShapes => new()
    {
        { "box", () => new MeshKit().Box(new Vector3(1, 2, 3), Paint, Placement.Identity).Build("box"), Vector3.Zero, 6f },
        { "moved box", () => new MeshKit().Box(new Vector3(1, 1, 1), Paint, Placement.At(3, -2, 5)).Build("b"), new Vector3(3, -2, 5), 1f },
        { "bevelled box", () => new MeshKit().Box(new Vector3(1, 1, 1), Paint, Placement.Identity, bevel: 0.1f).Build("bb"), Vector3.Zero, float.NaN },
        { "turned bevelled box", () => new MeshKit().Box(new Vector3(2, 1, 0.5f), Paint, Placement.At(1, 1, 1).Turned(30, 45, 10), bevel: 0.1f).Build("tb"), Vector3.One, float.NaN },
        { "mirrored box", () => new MeshKit().Box(Vector3.One, Paint, Placement.Identity.Scaled(-1, 1, 1)).Build("mb"), Vector3.Zero, 1f },
        { "mirrored bevelled box", () => new MeshKit().Box(Vector3.One, Paint, Placement.Identity.Scaled(1, -2, 1), bevel: 0.2f).Build("mbb"), Vector3.Zero, float.NaN },
        { "hexagonal prism", () => new MeshKit().Prism(6, 1f, 2f, Paint, Placement.Identity).Build("p"), new Vector3(0, 1, 0), 2f * 1.5f * MathF.Sqrt(3f) },
        { "frustum cylinder", () => new MeshKit().Cylinder(8, 1f, 0.5f, 1f, Paint, Placement.Identity).Build("c"), new Vector3(0, 0.4f, 0), float.NaN },
        { "cone", () => new MeshKit().Cone(4, 1f, 3f, Paint, Placement.Identity, 45).Build("cone"), new Vector3(0, 0.5f, 0), 2f },
        { "pyramid", () => new MeshKit().Pyramid(2f, 3f, Paint, Placement.Identity).Build("pyr"), new Vector3(0, 0.5f, 0), 4f },
        { "upside-down cone", () => new MeshKit().Cone(6, 1f, 1f, Paint, Placement.Identity.Turned(180, 0, 0)).Build("uc"), new Vector3(0, -0.3f, 0), float.NaN },
        { "wedge", () => new MeshKit().Wedge(new Vector3(2, 1, 2), Paint, Placement.Identity).Build("w"), new Vector3(0, -0.2f, 0), 2f },
        { "rectangular frustum", () => new MeshKit().Frustum(new Vector2(2, 2), new Vector2(1, 1), 1f, Paint, Placement.Identity).Build("f"), new Vector3(0, 0.5f, 0), 7f / 3f },
        { "jittered icosphere", () => new MeshKit().Icosphere(1f, 2, 0.25f, 42, Paint, Placement.Identity).Build("ico"), Vector3.Zero, float.NaN },
        { "squashed icosphere", () => new MeshKit().Icosphere(0.5f, 1, 0.2f, 7, Paint, Placement.At(0, 1, 0).Scaled(2f, 0.5f, 1f)).Build("sq"), new Vector3(0, 1, 0), float.NaN },
    };

    /// <summary>
    /// The expected volumes follow from school formulas. The four-sided cone of radius 1 has a
    /// square base with diagonal 2, so its area is 2 and its volume 2 * 3 / 3 = 2. The frustum
    /// gives (4 + 1 + 2) / 3 = 7/3. The hexagonal prism has a base of 1.5 * sqrt(3), about 2.598,
    /// times height 2.
    /// </summary>
    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void ClosedShapesAreWoundOutwardWithUnitNormals(string name, Func<Mesh> build, Vector3 inside, float volume)
    {
        var mesh = build();
        MeshChecks.AssertNormalsMatchWinding(mesh);
        // The inner point has to be given in placed coordinates, which is why the moved box passes
        // (3, -2, 5) and not zero.
        MeshChecks.AssertOutwardFrom(mesh, inside);
        var v = MeshChecks.SignedVolume(mesh);
        // A mirroring scale reverses the turn of each triangle. The mirrored rows pass only if the
        // kit turns the corners back.
        Assert.True(v > 0f, $"{name}: volume {v} is not positive, so the faces point inward");
        if (!float.IsNaN(volume)) Assert.Equal(volume, v, 3);
    }

    [Fact]
    public void BevelCutsALittleOffTheBoxAndStaysInsideIt()
    {
        var plain = new MeshKit().Box(Vector3.One, Paint, Placement.Identity).Build("plain");
        var bevelled = new MeshKit().Box(Vector3.One, Paint, Placement.Identity, bevel: 0.1f).Build("bevelled");
        var v = MeshChecks.SignedVolume(bevelled);
        // The unit box has volume 1, so the bevelled one must lie between 0.9 and 0.99: something
        // is cut off, but not much.
        Assert.InRange(v, 0.9f, MeshChecks.SignedVolume(plain) - 0.01f);
        // Equal bounds show that the flat faces stay where they were; the bevel takes away only
        // edges and corners.
        Assert.Equal(plain.Bounds, bevelled.Bounds);
        // A bevelled box has 26 faces: 6 sides, 12 edge strips and 8 corners. Two triangles for
        // each would be 52, but a corner needs just one, so 52 - 8 = 44.
        Assert.Equal(26 * 2 - 8, bevelled.TriangleCount);
    }

    [Fact]
    public void NoisyPlaneFacesUpKeepsItsRimFlatAndRepeatsForTheSameSeed()
    {
        Mesh Build(int seed) => new MeshKit().Plane(new Vector2(4, 4), 4, 4, 0.3f, seed, Paint, Placement.Identity).Build("plane");
        var a = Build(5);
        MeshChecks.AssertNormalsMatchWinding(a);
        Assert.All(a.Normals, n => Assert.True(n.Y > 0.5f));
        // The grid of 4 by 4 cells takes two triangles per cell, 32 in all.
        Assert.Equal(32, a.TriangleCount);
        // The plane is 4 wide and centred, so its rim lies at x or z of plus or minus 2. The
        // tolerance only picks the rim vertices; their height must be exactly 0.
        Assert.All(a.Positions.Where(p => MathF.Abs(MathF.Abs(p.X) - 2f) < 1e-4f || MathF.Abs(MathF.Abs(p.Z) - 2f) < 1e-4f), p => Assert.Equal(0f, p.Y));
        // Without this, a plane that ignored the noise would pass the checks above.
        Assert.Contains(a.Positions, p => MathF.Abs(p.Y) > 1e-3f);
        Assert.Equal(a.Positions, Build(5).Positions);
        Assert.NotEqual(a.Positions, Build(6).Positions);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FlatDiscsAndPolygonsFaceUpWhicheverWayTheirCornersRun(bool clockwise)
    {
        // The same four corners run in opposite directions in the two rows, and the normals must
        // still point up. The disc joins the same mesh one unit higher, so both shapes are checked
        // at once.
        Span<Vector2> square = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        if (clockwise) square.Reverse();
        var mesh = new MeshKit().Polygon(square, Paint, Placement.Identity).Disc(5, 1f, Paint, Placement.At(0, 1, 0)).Build("flat");
        MeshChecks.AssertNormalsMatchWinding(mesh);
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Y, 4));
    }

    [Fact]
    public void AppendKeepsWindingUnderAMirroringPlacement()
    {
        var box = new MeshKit().Box(Vector3.One, Paint, Placement.Identity).Build("box");
        var merged = new MeshKit().Append(box, Placement.At(2, 0, 0).Scaled(-1, 1, 1)).Append(box, Placement.At(-2, 0, 0)).Build("two");
        MeshChecks.AssertNormalsMatchWinding(merged);
        // Two unit boxes add up to 2. If the mirrored one stayed inside out, it would count as -1
        // and the sum would be 0.
        Assert.Equal(2f, MeshChecks.SignedVolume(merged), 3);
    }

    [Fact]
    public void IcosphereShapeRepeatsForASeedAndDiffersAcrossSeeds()
    {
        Mesh Rock(int seed) => new MeshKit().Icosphere(1f, 1, 0.2f, seed, Paint, Placement.Identity).Build("rock");
        Assert.Equal(Rock(3).Positions, Rock(3).Positions);
        Assert.NotEqual(Rock(3).Positions, Rock(4).Positions);
        // An icosahedron has 20 faces and one subdivision splits each into 4, which gives 80.
        Assert.Equal(80, Rock(3).TriangleCount);
    }

    /// <summary>
    /// The exception must come from the Cylinder call itself, as Build is never reached.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(0)]
    public void RoundShapesNeedThreeSides(int sides) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new MeshKit().Cylinder(sides, 1, 1, 1, Paint, Placement.Identity));
}

public class PlacementTests
{
    [Fact]
    public void PlacementWithinAnotherActsLikeTheInnerThenTheOuter()
    {
        // The two placements differ in offset, turn and scale, so combining them in the wrong
        // order gives other points.
        var inner = Placement.At(0.3f, 0.1f, -0.2f).Turned(0, 0, 90).Scaled(0.5f);
        var outer = Placement.At(2, 1, 0).Yawed(90).Scaled(2f);
        var combined = inner.Within(outer);
        foreach (var p in new[] { Vector3.UnitX, Vector3.UnitY, new Vector3(0.2f, -0.7f, 1.3f) })
        {
            var expected = outer.Apply(inner.Apply(p));
            Assert.True(Vector3.Distance(expected, combined.Apply(p)) < 1e-4f, $"{p}: {combined.Apply(p)} instead of {expected}");
        }
    }

    [Fact]
    public void YawFollowsTheWorldHeadingConvention()
    {
        // A heading of 0 faces +z, and a positive yaw turns it towards +x.
        var facingEast = Placement.Identity.Yawed(90);
        Assert.True(Vector3.Distance(Vector3.UnitX, facingEast.Apply(Vector3.UnitZ)) < 1e-5f, "a heading of 90 faces +x");
    }
}
