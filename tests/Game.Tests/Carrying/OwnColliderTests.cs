using System.Numerics;
using Timberstead.Engine.Scene;
using Timberstead.Game.Carrying;
using Timberstead.Game.Content;
using Timberstead.Game.Content.Art;
using Timberstead.Game.Content.Characters;
using Timberstead.Game.Content.World;
using Timberstead.Game.Core;
using Timberstead.Game.Tests.Content.Characters;
using Timberstead.Game.Tests.Support;

namespace Timberstead.Game.Tests.Carrying;

/// <summary>
/// The game's own woodcutter with a full load of the game's own pieces: the pieces keep their trigger boxes on the back,
/// yet only the woodcutter's capsule touches coins and trees.
/// </summary>
public sealed class OwnColliderTests
{
    private sealed class Loaded
    {
        public Loaded()
        {
            Game = RealCharacters.Use(new GameScene());
            WorldContent.Register();
            Game.Gameplay.templates["LogCollected"] = ResourceLoader.LoadPrefab(WorldContent.LogCollectedPath);
            Game.AddGround(Vector3.Zero, new Vector2(40f, 40f));
            Collecter = Game.SpawnPlayer(Vector3.Zero).GetComponent<CharCollecter>()!;
            Game.Step();
            CarryTestKit.Carry(Game, Collecter, ResourceType.Wood, Collecter.maxCarry);
            Assert.True(Collecter.IsBackpackFull());
        }

        public GameScene Game { get; }

        public CharCollecter Collecter { get; }

        /// <summary>The lowest z that a carried piece's trigger box reaches (the load stands behind the woodcutter).</summary>
        public float LoadBack => Collecter.woods.Min(w => w.gameObject.Transform.Position.Z) - 0.2f;

        /// <summary>The highest point of the load.</summary>
        public float LoadTop => Collecter.woods.Max(w => w.gameObject.Transform.Position.Y) + 0.2f;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACoinTouchingOnlyTheLoadIsNotPickedUpButOneAtTheFeetIs(bool atTheFeet)
    {
        var f = new Loaded();
        // The coin's box is a metre tall from its origin: above the head it meets the stack only.
        var at = atTheFeet ? new Vector3(0f, 0f, 0.3f) : new Vector3(0f, f.LoadTop - 0.3f, -0.2f);
        Assert.True(atTheFeet || at.Y > CharacterTemplates.CapsuleHeight, $"the load reaches only {f.LoadTop} high");
        f.Game.Scene.Add(PropTemplates.Coin(), at, Quaternion.Identity, f.Game.World.Transform);
        f.Game.RunSeconds(0.5f);

        Assert.Equal(atTheFeet ? 1 : 0, f.Game.Gameplay.numCoins);
    }

    [Fact]
    public void ATreeBehindTheWoodcutterThatOnlyTheLoadReachesIsNotChopped()
    {
        var f = new Loaded();
        var capsuleBack = -CharacterTemplates.CapsuleRadius;
        // The tree's reach ends between the back of the capsule and the back of the load.
        var reachEnd = (capsuleBack + f.LoadBack) * 0.5f;
        Assert.True(reachEnd < capsuleBack - 0.05f, $"the load reaches only {f.LoadBack} behind");
        var tree = NodeTemplates.Tree("Tree", TreeShape.Round, 1);
        f.Game.Scene.Add(tree, new Vector3(0f, 0f, reachEnd - NodeTemplates.TreeReach.Z * 0.5f), Quaternion.Identity, f.Game.World.Transform);
        f.Game.RunSeconds(0.5f);

        Assert.Null(f.Collecter.activeCraftResource.gameObject);
        Assert.Null(f.Collecter.eventSender!.gatherSource);
    }

    [Fact]
    public void TurningInsideATreeWithALoadKeepsTheTree()
    {
        var f = new Loaded();
        var tree = NodeTemplates.Tree("Tree", TreeShape.Round, 1);
        // The capsule stands near the tree's reach's back edge; the load behind it sticks out of the reach.
        var reachHalf = NodeTemplates.TreeReach.Z * 0.5f;
        f.Game.Scene.Add(tree, new Vector3(0f, 0f, reachHalf - 0.35f), Quaternion.Identity, f.Game.World.Transform);
        f.Game.RunSeconds(0.3f);
        Assert.Same(tree, f.Collecter.activeCraftResource.gameObject);

        // Facing the other way swings the load into the reach and out again behind.
        var movement = f.Collecter.movement!;
        foreach (var heading in new[] { 90f, 180f, 270f, 0f })
        {
            movement.rotation = heading;
            f.Game.RunSeconds(0.2f);
        }

        Assert.Same(tree, f.Collecter.activeCraftResource.gameObject);
    }
}
