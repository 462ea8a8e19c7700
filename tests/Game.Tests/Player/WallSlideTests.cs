using System.Numerics;
using Timberstead.Engine.Physics;
using Timberstead.Engine.Scene;
using Timberstead.Game.Content.Art;
using Timberstead.Game.Content.World;
using Timberstead.Game.Core;
using Timberstead.Game.Player;
using Timberstead.Game.Tests.Construction;
using Timberstead.Game.Tests.Content.Characters;
using Timberstead.Game.Tests.Support;

namespace Timberstead.Game.Tests.Player;

/// <summary>The game's own woodcutter walking into the game's own solids at an angle: a finished building, a trunk, a stone, a trap.</summary>
public sealed class WallSlideTests
{
    private static readonly Vector2 Anchor = new(240f, 300f);

    /// <summary>A finished workers' house whose walls span x −2.25..2.25 and z 4.5..7.5, on a large island.</summary>
    private sealed class Yard
    {
        public Yard()
        {
            Site = new SiteFixture();
            RealCharacters.Use(Site.Game);
            House = Site.AddSite(StructureType.WorkerHouse, at: new Vector3(0f, 0f, 6f));
            Site.AddSite(StructureType.Statue, at: new Vector3(20f, 0f, 6f));
            Site.SetUp();
            SiteFixture.Deliver(House, House.requiredWood, House.requiredStone);
            House.UpdateCraftingStatus();
            Site.Game.RunSeconds(1f);
            Walls = House.Transform.Parent!.Find("Collision")!.GameObject.GetComponent<BoxCollider>()!;
            Assert.True(Walls.IsActiveAndEnabled);
        }

        public SiteFixture Site { get; }

        public GameScene Game => Site.Game;

        public Timberstead.Game.Construction.StructureController House { get; }

        public BoxCollider Walls { get; }

        public GameObject Walk(Vector3 from, float heading, float seconds)
        {
            var player = Game.SpawnPlayer(from);
            player.GetComponent<CharMovement>()!.rotation = heading;
            Game.Press(Anchor);
            Game.RunSeconds(seconds);
            return player;
        }
    }

    [Theory]
    [InlineData(12f)]
    [InlineData(20f)]
    [InlineData(35f)]
    [InlineData(60f)]
    public void WalkingIntoAWallAtAnAngleSlidesAlongItAtAGoodPace(float heading)
    {
        var yard = new Yard();
        // Starts 1.5 m short of the south wall: the slide has begun by 0.9 s at every angle of the table.
        var player = yard.Walk(new Vector3(-2f, 0f, 4.5f - 0.3f - 1.5f), heading, 0.9f);
        var before = player.Transform.Position;
        yard.Game.RunSeconds(0.3f);
        var after = player.Transform.Position;

        Assert.True(after.Z is > 4.5f - 0.45f and < 4.5f - 0.25f && after.X is > -2f and < 2.25f, $"{before} -> {after}");
        // At least 40 % of the walking speed along the wall: a crawl at the sine of a shallow angle feels like a dead end.
        var pace = (after.X - before.X) / 0.3f;
        Assert.True(pace >= 0.4f * 3.5f, $"{pace:F2} m/s along the wall at {heading}°");
        Assert.InRange(after.Y, -0.05f, 0.05f);
    }

    [Fact]
    public void WalkingStraightAtAWallStopsWithoutDriftingSideways()
    {
        var yard = new Yard();
        var player = yard.Walk(new Vector3(0f, 0f, 3f), 0f, 1.5f);

        var at = player.Transform.Position;
        Assert.Equal(0f, at.X, 3);
        Assert.InRange(at.Z, 4.5f - 0.4f, 4.5f - 0.25f);
    }

    [Theory]
    [InlineData(-2.2f)]
    [InlineData(2.2f)]
    public void WalkingOntoACornerGoesRoundIt(float x)
    {
        var yard = new Yard();
        var player = yard.Walk(new Vector3(x, 0f, 3f), 0f, 2.5f);

        // Past the north wall's line: the corner turned the walk aside instead of holding it.
        Assert.True(player.Transform.Position.Z > 7.5f, $"held at {player.Transform.Position}");
    }

    [Theory]
    [InlineData("Tree", 0.35f)]
    [InlineData("Stone", 0.6f)]
    public void AGlancingWalkPastATrunkOrAStoneCarriesOn(string node, float offset)
    {
        var yard = new Yard();
        GameObject solid = node == "Tree" ? NodeTemplates.Tree("Tree", TreeShape.Round, 1) : NodeTemplates.Stone("Stone", 1);
        yard.Game.Scene.Add(solid, new Vector3(-8f + offset, 0f, 0f), Quaternion.Identity, yard.Game.World.Transform);
        var player = yard.Walk(new Vector3(-8f, 0f, -3f), 0f, 2f);

        Assert.True(player.Transform.Position.Z > 2f, $"held at {player.Transform.Position}");
    }

    [Fact]
    public void AWalkAtAnAngleIntoATrapStillSendsTheWoodcutterBack()
    {
        var yard = new Yard();
        yard.Game.Scene.Add(PropTemplates.Trap(), new Vector3(-6f, 0f, 0f), Quaternion.Identity, yard.Game.World.Transform);
        var player = yard.Walk(new Vector3(-6.8f, 0f, -2f), 20f, 1.2f);
        yard.Game.Release();
        yard.Game.RunSeconds(1.2f);

        var spawn = yard.Game.Gameplay.playerSpawnPoint;
        Assert.Equal(spawn.X, player.Transform.Position.X, 2);
        Assert.Equal(spawn.Z, player.Transform.Position.Z, 2);
    }
}
