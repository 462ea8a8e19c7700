using System.Numerics;
using Timberstead.Engine.Rendering;

namespace Timberstead.Game.Tests.Content.Art;

/// <summary>Geometry measures shared by the art tests.</summary>
internal static class MeshChecks
{
    /// <summary>The enclosed volume by the divergence theorem: positive for a closed mesh wound outward, negative when wound inward.</summary>
    public static float SignedVolume(Mesh mesh)
    {
        double v = 0;
        var idx = mesh.Indices;
        for (var t = 0; t < idx.Length; t += 3)
        {
            var a = mesh.Positions[idx[t]];
            var b = mesh.Positions[idx[t + 1]];
            var c = mesh.Positions[idx[t + 2]];
            v += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
        }

        return (float)v;
    }

    /// <summary>Every stored normal is unit length and agrees with its triangle's counter-clockwise winding.</summary>
    public static void AssertNormalsMatchWinding(Mesh mesh)
    {
        Assert.NotEmpty(mesh.Indices);
        var idx = mesh.Indices;
        for (var t = 0; t < idx.Length; t += 3)
        {
            var a = mesh.Positions[idx[t]];
            var b = mesh.Positions[idx[t + 1]];
            var c = mesh.Positions[idx[t + 2]];
            var winding = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            for (var k = 0; k < 3; k++)
            {
                var n = mesh.Normals[idx[t + k]];
                Assert.True(MathF.Abs(n.Length() - 1f) < 1e-4f, $"{mesh.Name}: triangle {t / 3} normal length {n.Length()}");
                Assert.True(Vector3.Dot(n, winding) > 0.999f, $"{mesh.Name}: triangle {t / 3} normal disagrees with its winding");
            }
        }
    }

    /// <summary>Every face of a convex shape points away from its centre.</summary>
    public static void AssertOutwardFrom(Mesh mesh, Vector3 centre)
    {
        var idx = mesh.Indices;
        for (var t = 0; t < idx.Length; t += 3)
        {
            var centroid = (mesh.Positions[idx[t]] + mesh.Positions[idx[t + 1]] + mesh.Positions[idx[t + 2]]) / 3f;
            Assert.True(Vector3.Dot(mesh.Normals[idx[t]], centroid - centre) > 0f, $"{mesh.Name}: triangle {t / 3} faces inward");
        }
    }

    public static void AssertFinite(Mesh mesh)
    {
        foreach (var p in mesh.Positions) Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{mesh.Name}: a vertex is not finite");
        // The colours are bytes, clamped when the mesh is made; a face with no alpha would vanish.
        foreach (var c in mesh.Colors) Assert.True(c.A > 0, $"{mesh.Name}: colour {c} is transparent");
    }
}
