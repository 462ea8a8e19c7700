using System.Numerics;
using Timberstead.Engine.Rendering;
using Timberstead.Engine.Scene;
using Timberstead.Game.Content.Art;
using Timberstead.Game.Nodes;
using static Timberstead.Game.Content.World.WorldParts;
using Timberstead.Game.Core;

namespace Timberstead.Game.Content.World;

/// <summary>A level layout as one template: the island, the water, the decoration, the swaying forest, the stones, coins, traps, the drop zone and the sites.</summary>
internal sealed class LevelTemplate
{
    /// <summary>Height between the grass of one ground tile and the next.</summary>
    public const float TileStep = 0.005f;

    // Every island lies in the same sea: one mesh serves them all.
    private static readonly Lazy<Mesh> Water = new(() => GroundArt.Water());

    private readonly LevelLayout _layout;

    // An island's merged meshes are needed only while it is played: the template keeps them weakly (the island in play
    // holds them), and holds strongly only those made ahead for the next set-up, until it takes them.
    private readonly object _gate = new();
    private readonly WeakReference<Mesh?> _ground = new(null);
    private readonly WeakReference<Mesh?> _decoration = new(null);
    private Task<(Mesh Ground, Mesh Decoration, Mesh Water)>? _ahead;

    public LevelTemplate(LevelLayout layout) => _layout = layout;

    public LevelLayout Layout => _layout;

    /// <summary>
    /// Builds the merged ground, decoration and water meshes now instead of at the first spawn (pure data, any thread).
    /// They are kept only while something holds them: a spawn soon after finds them, and an island not played lets them go.
    /// </summary>
    public void Prepare()
    {
        var statics = BuildStatics(_layout);
        lock (_gate) Keep(statics);
    }

    /// <summary>Starts building the merged meshes on the thread pool for a set-up to come, unless they are about already.</summary>
    public void PrepareAhead()
    {
        lock (_gate)
        {
            if (_ahead is not null || Kept() is not null) return;
            _ahead = Task.Run(() => BuildStatics(_layout));
        }
    }

    public GameObject Build()
    {
        var (groundMesh, decorationMesh, waterMesh) = TakeStatics();
        var level = new GameObject(_layout.Name);
        level.AddComponent<Core.Island>().Layout = _layout;

        // What never moves is merged into a few static meshes; the walkable tiles carry the colliders.
        var island = Child(level.Transform, "Island", Vector3.Zero);
        var grass = Renderer(island, groundMesh, WorldMaterials.Ground, isStatic: true);
        foreach (var tile in _layout.Platforms)
        {
            var platform = Child(island.Transform, tile.Name, new Vector3(tile.Center.X, 0f, tile.Center.Y));
            platform.Tag = GameTags.Platform;
            Box(platform, new Vector3(0f, -GroundArt.TileDepth * 0.5f, 0f), new Vector3(tile.Size.X, GroundArt.TileDepth, tile.Size.Y), trigger: false);
        }

        var sea = Renderer(Child(level.Transform, "Water", Vector3.Zero), waterMesh, WorldMaterials.Water, isStatic: true);
        LevelMoods.Apply(level, LevelMoods.CurrentLevel, sea, grass);
        Renderer(Child(level.Transform, "Decoration", Vector3.Zero), decorationMesh, WorldMaterials.Props, isStatic: true);

        var forest = Child(level.Transform, "Forest", Vector3.Zero);
        var sway = forest.AddComponent<TreeSwinger>();
        // A gentle breeze: a few degrees of tilt, the wind from one side with some spread.
        sway.swingSpeedX = 1.1f;
        sway.swingSpeedRandomnessX = 0.35f;
        sway.swingSpeedY = 0.5f;
        sway.swingSpeedRandomnessY = 0.1f;
        sway.swingMaxAngleX = 2.2f;
        sway.swingMaxAngleRandomnessX = 0.8f;
        sway.swingMaxAngleY = 3f;
        sway.swingMaxAngleRandomnessY = 1f;
        sway.direction = 40f;
        sway.directionRandomness = 25f;
        foreach (var t in _layout.Trees) Place(forest, NodeTemplates.Tree(t.Name, t.Shape, t.Seed), t.Position);

        var stones = Child(level.Transform, "Stones", Vector3.Zero);
        foreach (var s in _layout.Stones) Place(stones, NodeTemplates.Stone(s.Name, s.Seed), s.Position);

        var coins = Child(level.Transform, "Coins", Vector3.Zero);
        for (var i = 0; i < _layout.Coins.Count; i++) Place(coins, PropTemplates.Coin($"Coin{i}"), _layout.Coins[i]);

        var traps = Child(level.Transform, "Traps", Vector3.Zero);
        for (var i = 0; i < _layout.Traps.Count; i++) Place(traps, PropTemplates.Trap($"Trap{i}"), _layout.Traps[i]);

        Place(level, PropTemplates.DropZone(), _layout.DropZone);

        var sites = Child(level.Transform, "Sites", Vector3.Zero);
        foreach (var site in _layout.Sites) SiteTemplate.Build(site).Transform.SetParent(sites.Transform, false);
        return level;
    }

    private static void Place(GameObject parent, GameObject o, Vector3 at)
    {
        o.Transform.LocalPosition = at with { Y = 0f };
        o.Transform.SetParent(parent.Transform, false);
    }

    // The meshes made ahead (waited for if still being made), else those still about, else made now.
    private (Mesh Ground, Mesh Decoration, Mesh Water) TakeStatics()
    {
        Task<(Mesh Ground, Mesh Decoration, Mesh Water)>? ahead;
        lock (_gate)
        {
            ahead = _ahead;
            _ahead = null;
            if (ahead is null && Kept() is { } kept) return kept;
        }

        var statics = ahead?.GetAwaiter().GetResult() ?? BuildStatics(_layout);
        lock (_gate) Keep(statics);
        return statics;
    }

    private (Mesh Ground, Mesh Decoration, Mesh Water)? Kept() =>
        _ground.TryGetTarget(out var ground) && ground is not null && _decoration.TryGetTarget(out var decoration) && decoration is not null
            ? (ground, decoration, Water.Value)
            : null;

    private void Keep((Mesh Ground, Mesh Decoration, Mesh Water) statics)
    {
        _ground.SetTarget(statics.Ground);
        _decoration.SetTarget(statics.Decoration);
    }

    internal static (Mesh Ground, Mesh Decoration, Mesh Water) BuildStatics(LevelLayout layout)
    {
        var ground = new MeshKit();
        // Tiles overlap; grass faces at one height would fight in depth and flicker as faint rectangles, so each later
        // tile lies a hair above the one before (far too little to see, enough for the depth buffer). The mesh holds them
        // topmost first and the shores after them: where one covers another, what lies under fails the depth test instead
        // of being shaded and then painted over.
        for (var i = layout.Platforms.Count - 1; i >= 0; i--)
        {
            var tile = layout.Platforms[i];
            GroundArt.IslandTile(ground, tile.Size, i + 1, Placement.At(tile.Center.X, i * TileStep, tile.Center.Y));
        }

        foreach (var tile in layout.Platforms) GroundArt.Shore(ground, tile.Size, GroundArt.ShoreMargin, Placement.At(tile.Center.X, 0f, tile.Center.Y));

        var decoration = new MeshKit();
        foreach (var d in layout.Decorations)
            GroundArt.Decoration(decoration, d.Kind, d.Seed, Placement.At(d.Position with { Y = 0f }).Yawed(d.Yaw).Scaled(d.Scale));

        return (ground.Build(layout.Name + "Ground"), decoration.Build(layout.Name + "Decoration"), Water.Value);
    }
}
