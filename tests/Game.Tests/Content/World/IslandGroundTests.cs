using System.Numerics;
using Timberstead.Engine.Rendering;
using Timberstead.Game.Content.Art;
using Timberstead.Game.Content.World;

namespace Timberstead.Game.Tests.Content.World;

/// <summary>
/// The island's ground is built without the faces nothing can see (the tops of the slabs under the grass, the middle of
/// each shore): a software renderer would test or shade them at every pixel of ground. Rays from above and from the
/// camera's slant must still meet the same surface as on the closed solids.
/// </summary>
public sealed class IslandGroundTests
{
    public static TheoryData<int> Islands => new() { 1, 2, 3, 4, 5 };

    private static readonly Vector3[] Views =
    [
        Vector3.Normalize(new Vector3(0f, -1f, 0f)),
        Vector3.Normalize(new Vector3(0f, -1f, 0.9f)),
        Vector3.Normalize(new Vector3(0.6f, -1f, -0.7f)),
        Vector3.Normalize(new Vector3(-1f, -0.45f, 0.2f)),
    ];

    [Theory]
    [MemberData(nameof(Islands))]
    public void EveryRayMeetsTheSameSurfaceAsOnTheClosedSolids(int island)
    {
        var layout = LevelLayout.Load(LevelLayout.ContentPath("Level" + island));
        var (ground, _, water) = LevelTemplate.BuildStatics(layout);
        var built = new[] { new Faces(ground), new Faces(water) };
        var closed = new[] { new Faces(ClosedGround(layout)), new Faces(GroundArt.Water()) };
        var rays = 0;
        foreach (var point in Targets(layout))
        {
            foreach (var view in Views)
            {
                var target = new Vector3(point.X, -0.2f, point.Y);
                var from = target - view * 30f;
                var expected = FirstHit(closed, from, view);
                var actual = FirstHit(built, from, view);
                Assert.True(MathF.Abs(expected.Distance - actual.Distance) < 1e-3f,
                    $"a ray to ({point.X:0.00}, {point.Y:0.00}) along {view} meets {actual.Mesh} at {actual.Distance:0.000} instead of {expected.Mesh} at {expected.Distance:0.000}");
                Assert.Equal(expected.Color, actual.Color);
                rays++;
            }
        }

        Assert.True(rays > 1000);
    }

    [Theory]
    [MemberData(nameof(Islands))]
    public void UnderTheMiddleOfEachWideTileNoGroundButItsGrassIsDrawn(int island)
    {
        var layout = LevelLayout.Load(LevelLayout.ContentPath("Level" + island));
        var (ground, _, _) = LevelTemplate.BuildStatics(layout);
        var checkedTiles = 0;
        foreach (var tile in layout.Platforms.Where(t => t.Size.X >= 10f && t.Size.Y >= 10f))
        {
            // Off the middle, which can be a corner that several of the grass's triangles share.
            var point = tile.Center + new Vector2(0.123f, 0.217f);
            // Where another tile or its shore's slope reaches, their faces lie under this grass as well.
            if (layout.Platforms.Any(t => t != tile && Inside(t, point, GroundArt.ShoreMargin + 1.1f))) continue;
            // Straight down: every face turned up that the ray crosses is one the renderer must at least test there.
            var crossed = UpFacesCrossed(ground, point);
            Assert.True(crossed == 1, $"{layout.Name}'s {tile.Name}: {crossed} faces where its grass is");
            checkedTiles++;
        }

        Assert.True(checkedTiles > 0);
    }

    // The tile and shore as solids, every face kept: the shape the open meshes must look like.
    private static Mesh ClosedGround(LevelLayout layout)
    {
        var kit = new MeshKit();
        for (var i = 0; i < layout.Platforms.Count; i++)
        {
            var tile = layout.Platforms[i];
            var at = Placement.At(tile.Center.X, i * LevelTemplate.TileStep, tile.Center.Y);
            kit.Plane(tile.Size, Math.Max(1, (int)MathF.Round(tile.Size.X / 2.5f)), Math.Max(1, (int)MathF.Round(tile.Size.Y / 2.5f)), 0f, i + 1, Palette.Grass, at)
                .Box(new Vector3(tile.Size.X, 0.14f, tile.Size.Y), Palette.GrassDark, Placement.At(0, -0.1f, 0).Within(at))
                .Box(new Vector3(tile.Size.X - 0.1f, GroundArt.TileDepth - 0.16f, tile.Size.Y - 0.1f), Palette.Soil, Placement.At(0, -0.16f - (GroundArt.TileDepth - 0.16f) * 0.5f, 0).Within(at));
        }

        foreach (var tile in layout.Platforms)
        {
            var margin = GroundArt.ShoreMargin;
            kit.Frustum(tile.Size + new Vector2(margin * 2f + 2.2f), tile.Size + new Vector2(margin * 2f), 0.9f, Palette.Sand, Placement.At(tile.Center.X, -0.96f, tile.Center.Y));
        }

        return kit.Build("Closed");
    }

    // A coarse grid over the island and its sea, and close rows along every tile's edges, where the open faces meet.
    private static IEnumerable<Vector2> Targets(LevelLayout layout)
    {
        var (min, max) = Extent(layout, 4f);
        for (var x = min.X + 0.031f; x <= max.X; x += 1.3f)
        {
            for (var z = min.Y; z <= max.Y; z += 1.7f) yield return new Vector2(x, z);
        }

        foreach (var tile in layout.Platforms)
        {
            var h = tile.Size * 0.5f;
            foreach (var across in (float[])[-0.4f, -0.06f, 0.03f, 0.35f, 0.9f, 1.6f])
            {
                for (var along = -h.X - 0.987f; along <= h.X + 1f; along += 0.7f)
                {
                    yield return tile.Center + new Vector2(along, -h.Y - across);
                    yield return tile.Center + new Vector2(along, h.Y + across);
                }

                for (var along = -h.Y - 0.987f; along <= h.Y + 1f; along += 0.7f)
                {
                    yield return tile.Center + new Vector2(-h.X - across, along);
                    yield return tile.Center + new Vector2(h.X + across, along);
                }
            }
        }
    }

    private static (Vector2 Min, Vector2 Max) Extent(LevelLayout layout, float margin)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var t in layout.Platforms)
        {
            min = Vector2.Min(min, t.Center - t.Size * 0.5f);
            max = Vector2.Max(max, t.Center + t.Size * 0.5f);
        }

        return (min - new Vector2(margin), max + new Vector2(margin));
    }

    private static bool Inside(PlatformTile tile, Vector2 p, float margin) =>
        MathF.Abs(p.X - tile.Center.X) <= tile.Size.X * 0.5f + margin && MathF.Abs(p.Y - tile.Center.Y) <= tile.Size.Y * 0.5f + margin;

    private static int UpFacesCrossed(Mesh mesh, Vector2 point)
    {
        var count = 0;
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var (a, b, c) = Corners(mesh, t);
            if (Vector3.Cross(b - a, c - a).Y <= 0f) continue;
            if (Hit(new Vector3(point.X, 10f, point.Y), -Vector3.UnitY, a, b, c) is not null) count++;
        }

        return count;
    }

    private static (float Distance, string Mesh, object? Color) FirstHit(Faces[] meshes, Vector3 from, Vector3 direction)
    {
        // Ground and sea lie between these heights: only faces under that stretch of the ray can be met.
        var (lo, hi) = Stretch(from, direction, -1.1f, 0.2f);
        var best = (Distance: float.MaxValue, Mesh: "nothing", Color: (object?)null);
        foreach (var faces in meshes)
        {
            var mesh = faces.Mesh;
            foreach (var (t, min, max) in faces.Boxes)
            {
                if (max.X < lo.X || min.X > hi.X || max.Y < lo.Y || min.Y > hi.Y) continue;
                var (a, b, c) = Corners(mesh, t);
                // Faces turned away are culled: only a face seen from its front can be what the ray meets.
                if (Vector3.Dot(Vector3.Cross(b - a, c - a), direction) >= 0f) continue;
                if (Hit(from, direction, a, b, c) is { } d && d < best.Distance - 1e-4f) best = (d, mesh.Name, mesh.Colors[mesh.Indices[t]]);
            }
        }

        return best;
    }

    // Where on the ground's two axes the ray runs while between two heights.
    private static (Vector2 Min, Vector2 Max) Stretch(Vector3 from, Vector3 direction, float low, float high)
    {
        var a = from + direction * ((high - from.Y) / direction.Y);
        var b = from + direction * ((low - from.Y) / direction.Y);
        return (new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Z, b.Z)), new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Z, b.Z)));
    }

    // A mesh's triangles with their extents on the ground's two axes.
    private sealed class Faces
    {
        public Faces(Mesh mesh)
        {
            Mesh = mesh;
            for (var t = 0; t < mesh.Indices.Length; t += 3)
            {
                var (a, b, c) = Corners(mesh, t);
                var min = Vector3.Min(a, Vector3.Min(b, c));
                var max = Vector3.Max(a, Vector3.Max(b, c));
                Boxes.Add((t, new Vector2(min.X, min.Z), new Vector2(max.X, max.Z)));
            }
        }

        public Mesh Mesh { get; }

        public List<(int Triangle, Vector2 Min, Vector2 Max)> Boxes { get; } = new();
    }

    private static (Vector3, Vector3, Vector3) Corners(Mesh mesh, int t) =>
        (mesh.Positions[mesh.Indices[t]], mesh.Positions[mesh.Indices[t + 1]], mesh.Positions[mesh.Indices[t + 2]]);

    // Where a ray meets a triangle (either side), or null.
    private static float? Hit(Vector3 from, Vector3 direction, Vector3 a, Vector3 b, Vector3 c)
    {
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(direction, e2);
        var det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-9f) return null;
        var s = from - a;
        var u = Vector3.Dot(s, p) / det;
        if (u < 0f || u > 1f) return null;
        var q = Vector3.Cross(s, e1);
        var v = Vector3.Dot(direction, q) / det;
        if (v < 0f || u + v > 1f) return null;
        var d = Vector3.Dot(e2, q) / det;
        return d > 0f ? d : null;
    }
}
