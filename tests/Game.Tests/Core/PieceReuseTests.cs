/*
 * Checks the pools behind `Gameplay.Pool`: a recycled piece is hidden and detached, and a later
 * Take hands out the same object with its template's state restored. WithRealPieces installs the
 * log and stone templates before a test asks for a pool. The tests then take pieces, alter or
 * recycle them, step the scene and inspect the result. An object that came from no pool is
 * destroyed instead.
 */
using System.Numerics;
using Timberstead.Engine.Physics;
using Timberstead.Engine.Rendering;
using Timberstead.Engine.Scene;
using Timberstead.Game.Content.World;
using Timberstead.Game.Tests.Support;
using Timberstead.Game.Core;

namespace Timberstead.Game.Tests.Core;

/// <summary>Pieces given back (a finished site's, an ended level's) are handed out again; a reused piece must be a fresh one to play.</summary>
public sealed class PieceReuseTests
{
    /// <summary>
    /// Rows pair a template's name with the tag its pieces must carry; xUnit runs the theory once
    /// per row.
    /// </summary>
    public static TheoryData<string, string> Pieces => new()
    {
        { "LogCollected", GameTags.WoodPiece },
        { "StoneCollected", GameTags.StonePiece },
    };

    private static GameScene WithRealPieces()
    {
        var game = new GameScene();
        game.Gameplay.templates["LogCollected"] = new Template("LogCollected", PropTemplates.LogCollected);
        game.Gameplay.templates["StoneCollected"] = new Template("StoneCollected", PropTemplates.StoneCollected);
        return game;
    }

    [Theory]
    [MemberData(nameof(Pieces))]
    public void ARecycledPieceComesBackWithItsTemplatesNameTagScaleColliderAndLook(string template, string tag)
    {
        var game = WithRealPieces();
        var pool = game.Gameplay.Pool(template);
        // Built straight from the template and never pooled, this copy supplies the expected scale
        // and collider size, so the test repeats no numbers from the template.
        var fresh = game.Gameplay.templates[template].Build();
        var piece = pool.Take(new Vector3(1f, 0f, 1f), Quaternion.Identity, game.World.Transform);
        var site = game.Scene.Add(new GameObject("Site"), new Vector3(5f, 0f, 5f), Quaternion.Identity);

        // What play does to a piece: renamed in flight, built into a site at a block's scale, its trigger switched off.
        piece.Name = "moving";
        piece.Transform.SetParent(site.Transform, true);
        piece.Transform.LocalScale = new Vector3(3f, 0.5f, 2f);
        piece.GetComponent<BoxCollider>()!.Enabled = false;
        // The piece is still a child of the site here. Recycling has to detach it, or the site
        // would keep a piece that is later used elsewhere.
        game.Gameplay.Recycle(piece);
        game.Step();
        Assert.False(piece.ActiveInHierarchy);
        Assert.Empty(site.Transform.Children);
        // A waiting piece must not be found by its tag, or play could pick up something that is
        // not on the field.
        Assert.Null(game.Scene.FindWithTag(tag));

        var at = new Vector3(-2f, 1f, 4f);
        var again = pool.Take(at, Quaternion.Identity, game.World.Transform);
        game.Step();

        // Being the same object, it can pass the checks below only if the changes made above were
        // undone.
        Assert.Same(piece, again);
        Assert.False(again.IsDestroyed);
        Assert.True(again.ActiveInHierarchy);
        Assert.Equal((template, tag), (again.Name, again.Tag));
        Assert.Same(game.World.Transform, again.Transform.Parent);
        Assert.Equal(at, again.Transform.Position);
        Assert.Equal(fresh.Transform.LocalScale, again.Transform.LocalScale);
        var collider = again.GetComponent<BoxCollider>()!;
        Assert.True(collider.Enabled && collider.IsTrigger);
        Assert.Equal(fresh.GetComponent<BoxCollider>()!.Size, collider.Size);
        var look = again.GetComponent<MeshRenderer>()!;
        Assert.Same(WorldMaterials.Pieces, look.Material);
        Assert.Equal(WorldMaterials.Pieces.Color, look.Material!.Color);
        Assert.Same(again, game.Scene.FindWithTag(tag));
    }

    [Fact]
    public void AnEndedLevelGivesItsPiecesBackInsteadOfDestroyingThem()
    {
        var game = WithRealPieces();
        var pool = game.Gameplay.Pool("LogCollected");
        // With nothing waiting at first, the five Takes build five new pieces, and giving them
        // back leaves 0 + 5 = 5 free.
        var waiting = pool.FreeCount;
        // Select is lazy: without ToList the Takes would run only when the list is read, after the
        // session has ended, and again at the next reading.
        var pieces = Enumerable.Range(0, 5).Select(i => pool.Take(new Vector3(i, 0f, 0f), Quaternion.Identity, game.World.Transform)).ToList();

        // The test hands over no list of pieces, so EndSession has to find those still in play by
        // itself.
        game.Gameplay.EndSession();
        game.Step();

        Assert.All(pieces, p => Assert.False(p.IsDestroyed));
        Assert.All(pieces, p => Assert.False(p.ActiveInHierarchy));
        Assert.Equal(waiting + 5, pool.FreeCount);
    }

    [Fact]
    public void AnObjectNoPoolBuiltIsDestroyedWhenRecycled()
    {
        var game = WithRealPieces();
        var stray = game.Scene.Add(new GameObject("Stray"));

        game.Gameplay.Recycle(stray);
        // Destruction is checked after a step, so it need not have taken effect inside Recycle
        // itself.
        game.Step();

        Assert.True(stray.IsDestroyed);
    }
}
