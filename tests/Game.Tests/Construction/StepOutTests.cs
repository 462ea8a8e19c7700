/*
 * Completes a house while a body stands in or right beside its footprint, and checks that the body
 * ends outside at ground height. Each test makes a Yard, spawns the body and steps one frame, and
 * only then calls CompleteAndFollow, which pays for the house and records the body's position over
 * 120 frames. SideOf turns the last position into the name of a side.
 */
using System.Numerics;
using Timberstead.Engine.Physics;
using Timberstead.Engine.Scene;
using Timberstead.Game.Construction;
using Timberstead.Game.Content.World;
using Timberstead.Game.Core;
using Timberstead.Game.Tests.Content.Characters;

namespace Timberstead.Game.Tests.Construction;

/// <summary>A building completing around whoever stands in its footprint: the game's own house, woodcutter, worker and trap.</summary>
public sealed class StepOutTests
{
    // The workers' house at (0, 0, 6): its walls span x −2.25..2.25 and z 4.5..7.5 once complete.
    private const float WallX = 2.25f, SouthZ = 4.5f, NorthZ = 7.5f;

    private sealed class Yard
    {
        public Yard()
        {
            Site = new SiteFixture();
            RealCharacters.Use(Site.Game);
            House = Site.AddSite(StructureType.WorkerHouse, at: new Vector3(0f, 0f, 6f));
            Site.AddSite(StructureType.Statue, at: new Vector3(20f, 0f, 6f));
            Site.SetUp();
        }

        public SiteFixture Site { get; }

        public StructureController House { get; }

        /// <summary>
        /// The walls sit on a sibling of the Structure object, so the lookup goes up to the site's
        /// root first.
        /// </summary>
        public BoxCollider Walls => House.Transform.Parent!.Find("Collision")!.GameObject.GetComponent<BoxCollider>()!;

        /// <summary>Completes the house and follows a body for two seconds: its positions frame by frame.</summary>
        public List<Vector3> CompleteAndFollow(GameObject body)
        {
            SiteFixture.Deliver(House, House.requiredWood, House.requiredStone);
            House.UpdateCraftingStatus();
            var path = new List<Vector3>();
            // Two seconds in 120 steps means 60 frames a second. Positions are taken after each
            // step, so the starting spot is not in the path.
            for (var i = 0; i < 120; i++)
            {
                Site.Game.Step();
                path.Add(body.Transform.Position);
            }

            return path;
        }
    }

    /// <summary>
    /// The expected side is the one with the nearest wall: at (1.9, 5.2) east is 0.35 m away and
    /// south 0.7 m. In the middle, north and south tie at 1.5 m, and north must win.
    /// </summary>
    public static TheoryData<Vector3, string> Spots => new()
    {
        { new Vector3(0f, 0f, 4.4f), "south" },
        { new Vector3(1.9f, 0f, 5.2f), "east" },
        { new Vector3(-1.8f, 0f, 6.3f), "west" },
        { new Vector3(0.3f, 0f, 7.2f), "north" },
        // The middle of the footprint: the walls used to throw it down through the ground.
        { new Vector3(0f, 0f, 6f), "north" },
    };

    [Theory]
    [MemberData(nameof(Spots))]
    public void TheWoodcutterIsWalkedOutSmoothlyToTheNearestSideAndTheWallsThenStand(Vector3 at, string side)
    {
        var yard = new Yard();
        var player = yard.Site.Game.SpawnPlayer(at);
        yard.Site.Game.Step();

        var path = yard.CompleteAndFollow(player);

        Assert.All(path, p => Assert.InRange(p.Y, -0.05f, 0.05f));
        for (var i = 1; i < path.Count; i++) Assert.True(Vector3.Distance(path[i], path[i - 1]) < 0.2f, $"a jump of {Vector3.Distance(path[i], path[i - 1]):F2} m at frame {i}");
        var end = path[^1];
        Assert.Equal(side, SideOf(end));
        Assert.True(yard.Walls.IsActiveAndEnabled);
    }

    [Fact]
    public void ASideWithATrapInTheWayIsPassedOverForTheNextNearest()
    {
        var yard = new Yard();
        // Just inside the south wall, with a trap right outside it.
        yard.Site.Game.Scene.Add(PropTemplates.Trap(), new Vector3(-1.2f, 0f, SouthZ - 0.5f), Quaternion.Identity, yard.Site.Game.World.Transform);
        // South is nearest at 0.3 m but blocked by the trap; west follows at 1.05 m, ahead of
        // north at 2.7 m and east at 3.45 m.
        var player = yard.Site.Game.SpawnPlayer(new Vector3(-1.2f, 0f, 4.8f));
        yard.Site.Game.Step();

        var end = yard.CompleteAndFollow(player)[^1];

        Assert.Equal("west", SideOf(end));
        Assert.InRange(end.Y, -0.05f, 0.05f);
    }

    [Fact]
    public void AWorkerInTheFootprintIsWalkedOutToo()
    {
        var yard = new Yard();
        yard.Site.Game.SpawnPlayer(new Vector3(-10f, 0f, 0f));
        var worker = yard.Site.Game.SpawnInWorld("Worker", new Vector3(1.8f, 0f, 6.5f));
        yard.Site.Game.Step();

        var end = yard.CompleteAndFollow(worker)[^1];

        Assert.InRange(end.Y, -0.05f, 0.05f);
        Assert.NotEqual("inside", SideOf(end));
    }

    /// <summary>
    /// A side counts only when the body's centre is 0.3 m past the wall, less 1 cm of tolerance:
    /// east starts at x = 2.54 and south at z = 4.21. A spot closer to the wall, such as z = 4.4,
    /// still reads as inside. X is tested first, so a corner reads as east or west.
    /// </summary>
    private static string SideOf(Vector3 p)
    {
        const float r = 0.3f;
        if (p.X >= WallX + r - 0.01f) return "east";
        if (p.X <= -WallX - r + 0.01f) return "west";
        if (p.Z >= NorthZ + r - 0.01f) return "north";
        if (p.Z <= SouthZ - r + 0.01f) return "south";
        return "inside";
    }
}
