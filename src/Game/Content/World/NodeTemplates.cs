/*
 * Builds the choppable trees and breakable stones as ready-made object trees, using the helpers of
 * WorldParts. Each builder first takes its model from a cache, so nodes with the same key share
 * meshes, then puts the intact mesh, a solid collider, a wider trigger and a still body on the
 * root. The later looks hang below as named children that start inactive, while the effect child
 * stays active. Nothing here switches them over; the builders only set the starting state.
 */
using System.Numerics;
using Timberstead.Engine.Mathematics;
using Timberstead.Engine.Physics;
using Timberstead.Engine.Scene;
using Timberstead.Game.Content.Art;
using Timberstead.Game.Nodes;
using static Timberstead.Game.Content.World.WorldParts;
using Timberstead.Game.Core;

namespace Timberstead.Game.Content.World;

/// <summary>Trees and stones as the nodes the gatherers work: tag, controller, model, colliders, body and the named children.</summary>
internal static class NodeTemplates
{

    /// <summary>The trigger volume a gatherer stands in; wider than the solid trunk so that a character can reach it.</summary>
    public static readonly Vector3 TreeReach = new(2.2f, 2f, 2.2f);

    public static readonly Vector3 StoneReach = new(2.6f, 1.6f, 2.6f);

    /// <summary>
    /// Keyed by shape and seed together, since either one changes the model. Entries are never
    /// removed, so each new seed adds a model that stays in memory.
    /// </summary>
    private static readonly Dictionary<(TreeShape, int), TreeModel> Trees = new();
    private static readonly Dictionary<int, StoneModel> Stones = new();
    /// <summary>
    /// Built on the first tree and shared by all of them, whatever their shape; Lazy makes it once
    /// even when threads race for it, so it needs no lock.
    /// </summary>
    private static readonly Lazy<Engine.Rendering.Mesh> Trunk = new(() => new MeshKit().Cylinder(7, 0.27f, 0.27f, 1.4f, Palette.Bark, Placement.Identity).Build("TrunkVolume"));

    public static GameObject Tree(string name, TreeShape shape, int seed)
    {
        TreeModel model;
        lock (Trees)
        {
            // The model is built inside the lock, so two threads asking for the same key cannot
            // both build it. The chained assignment fills the cache and the local together.
            if (!Trees.TryGetValue((shape, seed), out model!)) Trees[(shape, seed)] = model = NodeArt.Tree(shape, seed);
        }

        var tree = new GameObject(name) { Tag = GameTags.Tree };
        tree.AddComponent<TreeController>();
        Renderer(tree, model.Intact, WorldMaterials.Nodes, shadow: 0.9f);
        // The solid part is the trunk alone; the mesh collider collides as its mesh's box.
        tree.AddComponent<MeshCollider>().Mesh = Trunk.Value;
        // Centred at half its height so that it stands on the ground: a height of 2 gives a centre
        // at 1 and a span from 0 to 2.
        Box(tree, new Vector3(0f, TreeReach.Y * 0.5f, 0f), TreeReach, trigger: true);
        StillBody(tree);

        Burst(Child(tree.Transform, GameTags.Children.Vfx, new Vector3(0f, 1.6f, 0f)), 10, Palette.LeavesLight, Palette.Leaves.WithAlpha(0f), 2.5f, 0.16f);
        var stump = Child(tree.Transform, GameTags.Children.Stump, Vector3.Zero);
        Renderer(stump, model.Stump, WorldMaterials.Nodes, shadow: 0.4f);
        stump.SetActive(false);
        var up = Child(tree.Transform, GameTags.Children.Crown, Vector3.Zero);
        Renderer(up, model.Crown, WorldMaterials.Nodes);
        // The hinge comes from the same model as the crown mesh, so the two must be changed
        // together.
        up.AddComponent<CrownFall>().HingeHeight = model.CutHeight;
        up.SetActive(false);
        return tree;
    }

    public static GameObject Stone(string name, int seed)
    {
        StoneModel model;
        lock (Stones)
        {
            if (!Stones.TryGetValue(seed, out model!)) Stones[seed] = model = NodeArt.Stone(seed);
        }

        var stone = new GameObject(name) { Tag = GameTags.Stone };
        stone.AddComponent<StoneController>();
        Renderer(stone, model.Intact, WorldMaterials.Nodes, shadow: 0.8f);
        // Unlike a tree, the stone is solid over its whole intact mesh.
        stone.AddComponent<MeshCollider>().Mesh = model.Intact;
        Box(stone, new Vector3(0f, StoneReach.Y * 0.5f, 0f), StoneReach, trigger: true);
        StillBody(stone);

        // The direct children are the stone's hit points: five of them give four hits.
        var vfx = Child(stone.Transform, GameTags.Children.Vfx, new Vector3(0f, 0.5f, 0f));
        vfx.Transform.LocalScale = new Vector3(0.5f);
        Burst(vfx, 10, Palette.StoneLight, Palette.Stone.WithAlpha(0f), 2.2f, 0.14f, gravity: 1f);
        // With the effect child above, these four make up the five, so adding or removing a direct
        // child changes the number of hits.
        var stages = new[] { ("Rock1", model.Rock1), ("Rock2", model.Rock2), ("Rock3", model.Rock3), ("RockBroken", model.RockBroken) };
        foreach (var (stageName, mesh) in stages)
        {
            var stage = Child(stone.Transform, stageName, Vector3.Zero);
            Renderer(stage, mesh, WorldMaterials.Nodes, shadow: 0.6f);
            stage.SetActive(false);
        }

        return stone;
    }
}
