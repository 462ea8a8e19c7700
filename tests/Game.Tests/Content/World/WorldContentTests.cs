/*
 * Checks the spawned content of Level1 against the LevelLayout it was built from, so expected
 * counts, positions and texts mostly come from the layout. SpawnedLevel gives most tests a fresh
 * scene with the level in it and its sites registered; the layout and the template are shared by
 * all of them. The tests then look objects up by tag, child name or the registered structures
 * list, which makes those names and tags part of what is being tested.
 */
using System.Numerics;
using Timberstead.Engine.Physics;
using Timberstead.Engine.Rendering;
using Timberstead.Engine.Scene;
using Timberstead.Game.Construction;
using Timberstead.Game.Content.World;
using Timberstead.Game.Content.Art;
using Timberstead.Game.Nodes;
using Timberstead.Game.Tests.Support;
using Timberstead.Game.Core;

namespace Timberstead.Game.Tests.Content.World;

public sealed class WorldContentTests
{
    private static readonly LevelLayout Layout = LevelLayout.Load(LevelLayout.ContentPath("Level1"));

    // The templates are built here without registering them: a registered level would be set up by every later test scene.
    private static readonly Template Level = new("Level1", new LevelTemplate(Layout).Build);

    /// <summary>The level template spawned as a set-up does, with its sites registered.</summary>
    private static (GameScene Game, GameObject Level) SpawnedLevel()
    {
        // The order matters: the level is spawned and set as the world before LoadStructures,
        // which takes no argument and so has to find the sites from what is already in place.
        var game = new GameScene(inGame: false);
        var level = game.Scene.Spawn(Level, Vector3.Zero, Quaternion.Identity);
        game.Gameplay.world = level;
        game.Worlds.LoadStructures();
        game.Step();
        return (game, level);
    }

    [Fact]
    public void EverySiteOfTheLayoutRegistersWithItsBlocksCountedAndHidden()
    {
        var (game, _) = SpawnedLevel();
        var sites = game.Worlds.structures;

        // Equal counts, together with exactly one match for each planned site below, rule out
        // missing, extra and doubly registered sites.
        Assert.Equal(Layout.Sites.Count, sites.Count);
        foreach (var planned in Layout.Sites)
        {
            // A site is identified by type and uid together, so neither has to be unique alone.
            var site = Assert.Single(sites, s => (int)s.type == planned.TypeId && s.uid == planned.Uid);
            Assert.Equal((planned.Blueprint.WoodCount, planned.Blueprint.StoneCount), (site.requiredWood, site.requiredStone));
            Assert.Equal($"0/{planned.Blueprint.WoodCount} Wood", site.textWoodMesh!.Text);
            // The site's direct children are its blocks, all inactive before any material is
            // delivered.
            Assert.All(site.Transform.Children, b => Assert.False(b.GameObject.ActiveSelf));
            Assert.NotNull(site.vfx?.GetComponent<ParticleEmitter>());
            Assert.NotNull(site.buildingName?.GetComponent<WorldText>());
            Assert.NotNull(site.completedText?.GetComponent<WorldText>());
            Assert.NotNull(site.constructionSite?.GetComponent<WorldImage>());
            Assert.NotNull(site.makyajObj);
            Assert.Equal(4, site.disableOnFinish.Count);
            var collision = Assert.Single(site.enableOnFinish);
            // Before completion the solid box is inactive and the site's own box is only a
            // trigger, so neither blocks a character from entering the site.
            Assert.False(collision.ActiveSelf);
            Assert.False(collision.GetComponent<BoxCollider>()!.IsTrigger);
            Assert.True(site.GameObject.GetComponent<BoxCollider>()!.IsTrigger);
            var spawn = site.spawnPointObject!.Transform.Position;
            // Only the two ground axes are compared; the spawn point's height is left free.
            Assert.Equal(planned.SpawnPoint.X, spawn.X, 3);
            Assert.Equal(planned.SpawnPoint.Z, spawn.Z, 3);
        }
    }

    [Fact]
    public void TheRouteAndTheSpawnStandOnPlatforms()
    {
        var (game, _) = SpawnedLevel();
        var physics = game.Scene.Service<PhysicsWorld>();
        // Moves the colliders to their spawned poses first, as the rays are cast against the
        // physics world and not against the transforms.
        physics.SyncTransforms();
        var hits = new List<RaycastHit>();
        // Site spawn points are raised by one unit so that their rays start above the surface;
        // from there the ray of length 2 reaches one unit below the point. Route points and the
        // player spawn are used as they are.
        var points = Layout.WorkerRoute.Append(LevelLayout.PlayerSpawn).Concat(Layout.Sites.Select(s => s.SpawnPoint + Vector3.UnitY));
        foreach (var p in points)
        {
            physics.RaycastAll(p, -Vector3.UnitY, 2f, hits);
            // All hits are searched, so another collider lying between the point and the platform
            // does not fail the test.
            Assert.Contains(hits, h => h.GameObject.CompareTag("Platform"));
        }
    }

    [Fact]
    public void TheForestSwaysOnlyTreesAndEveryNodeCarriesItsParts()
    {
        var (_, level) = SpawnedLevel();
        var forest = level.Transform.Find("Forest")!;
        Assert.NotNull(forest.GameObject.GetComponent<TreeSwinger>());
        Assert.Equal(Layout.Trees.Count, forest.ChildCount);
        foreach (var tree in forest.Children.Select(c => c.GameObject))
        {
            Assert.Equal("TreeTrigger", tree.Tag);
            Assert.NotNull(tree.GetComponent<TreeController>());
            Assert.NotNull(tree.GetComponent<MeshRenderer>());
            Assert.NotNull(tree.GetComponent<MeshCollider>());
            Assert.True(tree.GetComponent<BoxCollider>()!.IsTrigger);
            Assert.NotNull(tree.GetComponent<Rigidbody>());
            // Compared as an ordered list: renaming, adding or reordering a part fails here, and
            // the same goes for the stones below.
            Assert.Equal(["VFX", "stump", "up"], tree.Transform.Children.Select(c => c.GameObject.Name));
        }

        var stones = level.Transform.Find("Stones")!;
        Assert.Equal(Layout.Stones.Count, stones.ChildCount);
        foreach (var stone in stones.Children.Select(c => c.GameObject))
        {
            Assert.Equal("StoneTrigger", stone.Tag);
            Assert.Equal(4, stone.GetComponent<StoneController>()!.stoneHP);
            Assert.Equal(["VFX", "Rock1", "Rock2", "Rock3", "RockBroken"], stone.Transform.Children.Select(c => c.GameObject.Name));
        }
    }

    [Fact]
    public void TheDropZoneStartsWithAnEmptyPileAndReachesTheBaseEndOfTheRoute()
    {
        var (game, _) = SpawnedLevel();
        var zone = game.Scene.FindWithTag("DropZone")!;
        // The pile is counted as the zone's children, so a decorative child added to the zone
        // would break this.
        Assert.Equal(0, zone.Transform.ChildCount);
        var bounds = zone.GetComponent<BoxCollider>()!.Bounds;
        var baseEnd = Layout.WorkerRoute[^1];
        // A worker stops within 1.5 of the last route point; from the route's approach it must stand inside the trigger by then.
        var stop = baseEnd - new Vector3(0f, 1f, 1.4f);
        // X and Z alone decide whether the worker is inside; the 1.4 offset stays just within the
        // 1.5 stopping distance.
        Assert.InRange(stop.X, bounds.Min.X, bounds.Max.X);
        Assert.InRange(stop.Z, bounds.Min.Z, bounds.Max.Z);
    }

    [Theory]
    [InlineData(true, "ResourceWood")]
    [InlineData(false, "ResourceStone")]
    public void PiecesCarryTheirTagATriggerAndAShadow(bool wood, string tag)
    {
        var piece = wood ? PropTemplates.LogCollected() : PropTemplates.StoneCollected();
        Assert.Equal(tag, piece.Tag);
        Assert.True(piece.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.True(piece.GetComponent<MeshRenderer>()!.BlobShadowRadius > 0f);
    }

    [Fact]
    public void CoinsAndTrapsOfTheLayoutAreInPlace()
    {
        var (game, _) = SpawnedLevel();
        var coins = new List<GameObject>();
        var traps = new List<GameObject>();
        game.Scene.FindAllWithTag("Coin", coins);
        game.Scene.FindAllWithTag("Trap", traps);
        Assert.Equal(Layout.Coins.Count, coins.Count);
        Assert.Equal(Layout.Traps.Count, traps.Count);
        Assert.All(coins, c => Assert.Equal("CoinAnimation", c.GetComponent<Engine.Animation.Animator>()!.CurrentStateName));
        // Traps need solid colliders, unlike the pieces and trees, whose boxes are triggers.
        Assert.All(traps, t => Assert.False(t.GetComponent<BoxCollider>()!.IsTrigger));
    }

    [Fact]
    public void ADeliveredPieceTakingABlocksPoseFillsTheBlocksBox()
    {
        var (game, _) = SpawnedLevel();
        var site = game.Worlds.structures[0];
        var block = site.Transform.Children.First(c => c.GameObject.CompareTag(GameTags.WoodBlock));
        var log = PropTemplates.LogCollected().GetComponent<MeshRenderer>()!.Mesh!;
        // The block's sibling index doubles as its index in the blueprint, which holds only while
        // the blocks are the site's children in blueprint order, with no other child before them.
        var planned = Layout.Sites.First(s => (int)site.type == s.TypeId && s.Uid == site.uid).Blueprint.Blocks[block.GetSiblingIndex()];

        // Multiplied axis by axis: a log 2 units long under a scale of 0.5 fills 1 unit. The
        // block's scale therefore has to be the planned size divided by the log mesh's size, and
        // changing the log mesh alone would break the fit.
        var filled = log.Bounds.Size * block.LocalScale;
        Assert.Equal(planned.MeshSize.X, filled.X, 3);
        Assert.Equal(planned.MeshSize.Y, filled.Y, 3);
        Assert.Equal(planned.MeshSize.Z, filled.Z, 3);
    }
}
