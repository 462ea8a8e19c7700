using System.Runtime.CompilerServices;
using Timberstead.Engine.Rendering;
using Timberstead.Engine.Scene;
using Timberstead.Game.Content.Art;
using Timberstead.Game.Content.World;

namespace Timberstead.Game.Tests.Content.World;

/// <summary>An island's merged meshes stay in memory while the island is played, and only then.</summary>
public sealed class IslandMeshesKeptTests
{
    private static readonly LevelLayout Layout = LevelLayout.Load(LevelLayout.ContentPath("Level2"));

    [Fact]
    public void AnIslandInPlayKeepsItsMeshesAndOneLeftGoesBackToTheCollector()
    {
        var template = new LevelTemplate(Layout);
        template.Prepare();
        var (left, copies) = PlayAndLeave(template);
        Collect();
        Assert.All(left, m => Assert.False(m.TryGetTarget(out _), "an island no longer played keeps its meshes"));

        // Built again when it comes back, the same as before.
        var again = StaticMeshes(template.Build());
        Assert.Equal(copies.Select(c => c.Name), again.Select(m => m.Name));
        Assert.Equal(copies.Select(c => c.Positions), again.Select(m => m.Positions), (a, b) => a.AsSpan().SequenceEqual(b));
    }

    [Fact]
    public void MeshesMadeAheadAreTheOnesTheSetUpTakes()
    {
        var template = new LevelTemplate(Layout);
        template.PrepareAhead();
        template.PrepareAhead();
        var first = StaticMeshes(template.Build());
        var second = StaticMeshes(template.Build());
        Assert.Equal(first, second);
    }

    // Plays the island and leaves it, in a frame of its own so that nothing on the test's stack holds its meshes.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (List<WeakReference<Mesh>> Left, List<(string Name, System.Numerics.Vector3[] Positions)> Copies) PlayAndLeave(LevelTemplate template)
    {
        var level = template.Build();
        var meshes = StaticMeshes(level);
        Collect();
        // Spawned again while the first is alive (a restart): the same meshes, not a second copy.
        Assert.Equal(meshes, StaticMeshes(template.Build()));
        GC.KeepAlive(level);
        return (meshes.Select(m => new WeakReference<Mesh>(m)).ToList(), meshes.Select(m => (m.Name, m.Positions.ToArray())).ToList());
    }

    private static List<Mesh> StaticMeshes(GameObject level)
    {
        var renderers = new List<MeshRenderer>();
        level.GetComponentsInChildren(renderers, includeInactive: true);
        return renderers.Where(r => r.Mesh is { } m && (m.Name.EndsWith("Ground", StringComparison.Ordinal) || m.Name.EndsWith("Decoration", StringComparison.Ordinal))).Select(r => r.Mesh!).ToList();
    }

    private static void Collect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }
}
