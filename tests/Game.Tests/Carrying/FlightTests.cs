/*
 * Drives single pieces through their flight frame by frame and checks where they are, when they
 * land and what they hang from afterwards. A flight advances while its piece is in the collecter's
 * movingResources, so the tests either add a prepared piece there by hand or go through
 * CollectResource, then step the scene. The last test needs no flight and checks the slot offsets
 * that landed pieces take.
 */
using System.Numerics;
using Timberstead.Game.Carrying;
using Timberstead.Game.Core;
using Timberstead.Game.Tests.Support;

namespace Timberstead.Game.Tests.Carrying;

public sealed class FlightTests
{
    /// <summary>
    /// The player stands about 14 units away, so the piece moves by its flight alone and not by
    /// being touched. The post is unrotated at (4, 0, 2), so the offset (0, 1, 0) gives the world
    /// end point (4, 1, 2).
    /// </summary>
    private static (GameScene Game, CharCollecter Collecter, CraftResource Piece, Vector3 Start, Vector3 End) PieceFlyingToAPost(bool moveBySide)
    {
        var game = CarryTestKit.GroundedGame();
        var collecter = game.SpawnPlayer(new Vector3(-10f, 0f, -10f)).GetComponent<CharCollecter>()!;
        var post = game.Scene.Add(new Engine.Scene.GameObject("Post"), new Vector3(4f, 0f, 2f), Quaternion.Identity);
        game.Step();
        var start = new Vector3(0f, 0.5f, 0f);
        var piece = new CraftResource(game.SpawnInWorld("LogCollected", start), ResourceType.Wood);
        var offset = new Vector3(0f, 1f, 0f);
        piece.PrepareToMove(post.Transform, offset, moveBySide, false, false);
        collecter.movingResources.Add(piece);
        return (game, collecter, piece, start, post.Transform.TransformPoint(offset));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void HalfwayThePieceIsTheArcHeightAboveTheLineAndBesideItWhenSideways(bool moveBySide)
    {
        var (game, _, piece, start, end) = PieceFlyingToAPost(moveBySide);
        game.Step(20);

        Assert.Equal(0.5f, piece.movingProgress, 4);
        // Twenty frames of 0.025 make 0.5. The midpoint of (0, 0.5, 0) and (4, 1, 2) is (2, 0.75,
        // 1), so the piece is due at (2, 2.25, 1), or at x 3.5 when it also swings sideways.
        var expected = Vector3.Lerp(start, end, 0.5f) + new Vector3(moveBySide ? 1.5f : 0f, 1.5f, 0f);
        var at = piece.gameObject.Transform.Position;
        Assert.Equal(expected.X, at.X, 3);
        Assert.Equal(expected.Y, at.Y, 3);
        Assert.Equal(expected.Z, at.Z, 3);
        Assert.Equal(CraftResource.MovingName, piece.gameObject.Name);
    }

    [Fact]
    public void AtSixtyFramesASecondThePieceReachesItsEndAfterFortyFramesAndLandsOnTheNext()
    {
        var (game, collecter, piece, _, _) = PieceFlyingToAPost(false);
        var frames = 0;
        while (piece.movingProgress < 1f)
        {
            game.Step();
            frames++;
        }

        // 0.025 a frame: forty frames, one more when the sum falls a rounding short of 1.
        Assert.InRange(frames, 40, 41);
        // Reaching full progress is not yet landing: the piece stays listed and unparented until
        // the next step finishes the flight.
        Assert.Contains(piece, collecter.movingResources);
        Assert.NotEqual("Post", piece.gameObject.Transform.Parent?.GameObject.Name);

        game.Step();
        Assert.DoesNotContain(piece, collecter.movingResources);
        Assert.Equal("Post", piece.gameObject.Transform.Parent!.GameObject.Name);
        Assert.Equal(new Vector3(0f, 1f, 0f), piece.gameObject.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, piece.gameObject.Transform.LocalRotation);
        Assert.False(piece.isMoving);
    }

    [Fact]
    public void APieceCollectedWhileRunningStillLandsInItsSlot()
    {
        var game = CarryTestKit.GroundedGame();
        var collecter = game.SpawnPlayer(Vector3.Zero).GetComponent<CharCollecter>()!;
        game.Step();
        var piece = game.SpawnInWorld("LogCollected", new Vector3(0f, 0f, -3f));
        collecter.CollectResource(piece, ResourceType.Wood, false);
        game.Press(new Vector2(240f, 300f));
        game.RunSeconds(1f);

        // Shows that the woodcutter really ran ahead of the flight; the piece started three units
        // behind, and its target moved away all the while.
        Assert.True(collecter.Transform.Position.Z > 3f);
        Assert.Same(collecter.backpack!.Transform, piece.Transform.Parent);
        Assert.Equal(collecter.SlotOffset(0), piece.Transform.LocalPosition);
    }

    [Fact]
    public void APieceDestroyedInFlightIsDroppedFromTheFlights()
    {
        var (game, collecter, piece, _, _) = PieceFlyingToAPost(false);
        game.Step(5);
        game.Scene.Destroy(piece.gameObject);
        // Seven frames bring progress only to about 0.175, so the list cannot have emptied through
        // a normal landing.
        game.Step(2);

        Assert.Empty(collecter.movingResources);
    }

    /// <summary>
    /// Slots are 0.15 apart both ways, twelve to a column. Slot 39 is 3 * 12 + 3: the fourth place
    /// up in the fourth column, so y is 0.45 and z is -0.45.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 0f)]
    [InlineData(11, 1.65f, 0f)]
    [InlineData(12, 0f, -0.15f)]
    [InlineData(39, 0.45f, -0.45f)]
    public void BackpackSlotsStandInColumnsOfTwelve(int slot, float y, float z)
    {
        var game = new GameScene(inGame: false);
        var collecter = game.SpawnPlayer().GetComponent<CharCollecter>()!;
        game.Step();
        var offset = collecter.SlotOffset(slot);

        Assert.Equal(0f, offset.X);
        Assert.Equal(y, offset.Y, 4);
        Assert.Equal(z, offset.Z, 4);
    }
}
