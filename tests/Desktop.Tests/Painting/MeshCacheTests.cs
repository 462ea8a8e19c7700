/*
 * Checks MeshCache.Expand, which turns an indexed mesh into flat arrays with one position, normal
 * and colour per index, writing into arrays the caller has sized to the index count.
 */
using System.Numerics;
using Timberstead.Desktop.Painting;
using Timberstead.Engine.Mathematics;
using Timberstead.Engine.Rendering;
using EngineMesh = Timberstead.Engine.Rendering.Mesh;

namespace Timberstead.Desktop.Tests.Painting;

public sealed class MeshCacheTests
{
    [Fact]
    public void AnUploadedMeshGetsEachCornersRoundedAndClampedBytes()
    {
        Vector3[] positions = [new(1, 0, 0), new(0, 1, 0), new(0, 0, 1)];
        Vector3[] normals = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
        // Channels are clamped to 0..1 and then rounded, not truncated: -0.2 gives 0, 1.134 gives
        // 255, 0.51 / 255 gives 1 and 0.5 (127.5) gives 128.
        Color[] colours =
        [
            new(0f, 1f, -0.2f, 1.134f),
            new(0.49f / 255f, 0.51f / 255f, 0.5f, 254.49f / 255f),
            new(0.2f, 0.4f, 0.6f, 0.8f),
        ];
        // The indices are out of order and repeat corner 1, so a copy in vertex order or one that
        // merges repeated corners fails.
        var mesh = new EngineMesh("corners", positions, normals, colours, [2, 0, 1, 1, 1, 0]);

        var toPositions = new Vector3[6];
        var toNormals = new Vector3[6];
        var toColours = new Raylib_cs.Color[6];
        MeshCache.Expand(mesh.Positions, mesh.Normals, mesh.Colors, mesh.Indices, toPositions, toNormals, toColours);

        Assert.Equal([positions[2], positions[0], positions[1], positions[1], positions[1], positions[0]], toPositions);
        Assert.Equal([normals[2], normals[0], normals[1], normals[1], normals[1], normals[0]], toNormals);
        var bytes = toColours.Select(c => (c.R, c.G, c.B, c.A)).ToArray();
        (byte, byte, byte, byte) first = (0, 255, 0, 255), second = (0, 1, 128, 254), third = (51, 102, 153, 204);
        Assert.Equal([third, first, second, second, second, first], bytes);
    }
}
