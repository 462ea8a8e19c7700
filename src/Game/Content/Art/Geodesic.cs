/*
 * Builds unit-sphere triangle meshes by splitting an icosahedron's faces. Build looks the level up
 * in a shared cache under a lock and calls Make only on a miss. Make runs one splitting pass per
 * level, and its helper Mid lets neighbouring faces share edge vertices.
 */
using System.Numerics;

namespace Timberstead.Game.Content.Art;

/// <summary>Unit icosahedron vertices and faces, subdivided; shared vertices so that jitter keeps the surface closed.</summary>
internal static class Geodesic
{
    private static readonly Dictionary<int, (List<Vector3>, List<(int, int, int)>)> Cache = new();

    /// <summary>
    /// Callers with the same level get the very same cached lists, so they must copy before
    /// changing a vertex. Level 1 gives 42 vertices and 80 triangles; zero or less gives the plain
    /// 12 and 20.
    /// </summary>
    public static (IReadOnlyList<Vector3> Vertices, IReadOnlyList<(int A, int B, int C)> Triangles) Build(int subdivisions)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(subdivisions, out var built))
            {
                built = Make(subdivisions);
                Cache[subdivisions] = built;
            }

            return (built.Item1, built.Item2);
        }
    }

    private static (List<Vector3>, List<(int, int, int)>) Make(int subdivisions)
    {
        var t = (1f + MathF.Sqrt(5f)) / 2f;
        var vertices = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (var i = 0; i < vertices.Count; i++) vertices[i] = Vector3.Normalize(vertices[i]);
        var faces = new List<(int, int, int)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11),
            (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9),
            (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };

        for (var s = 0; s < subdivisions; s++)
        {
            var midpoints = new Dictionary<long, int>();
            // Keys an edge with its smaller index in the high half, so (3, 9) and (9, 3) find one
            // midpoint. Normalizing pushes the new point out to the sphere.
            int Mid(int a, int b)
            {
                var key = a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
                if (midpoints.TryGetValue(key, out var m)) return m;
                vertices.Add(Vector3.Normalize((vertices[a] + vertices[b]) * 0.5f));
                midpoints[key] = vertices.Count - 1;
                return vertices.Count - 1;
            }

            var next = new List<(int, int, int)>(faces.Count * 4);
            foreach (var (a, b, c) in faces)
            {
                var ab = Mid(a, b);
                var bc = Mid(b, c);
                var ca = Mid(c, a);
                // The three corner triangles and the middle one keep the parent's winding, so
                // facing stays consistent.
                next.Add((a, ab, ca));
                next.Add((b, bc, ab));
                next.Add((c, ca, bc));
                next.Add((ab, bc, ca));
            }

            faces = next;
        }

        return (vertices, faces);
    }
}
