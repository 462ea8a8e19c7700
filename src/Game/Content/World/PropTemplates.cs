using System.Numerics;
using Timberstead.Engine.Animation;
using Timberstead.Engine.Mathematics;
using Timberstead.Engine.Rendering;
using Timberstead.Engine.Scene;
using Timberstead.Game.Content.Art;
using Timberstead.Game.Look;
using static Timberstead.Game.Content.World.WorldParts;
using Timberstead.Game.Core;

namespace Timberstead.Game.Content.World;

/// <summary>The small things of the world: the carried pieces, coins, traps, the drop zone, footprints and the construction sparkles.</summary>
internal static class PropTemplates
{

    private static readonly Lazy<Mesh> LogMesh = new(PropArt.Log);
    private static readonly Lazy<Mesh> StoneMesh = new(() => PropArt.StonePiece());
    private static readonly Lazy<Mesh> CoinMesh = new(PropArt.Coin);
    private static readonly Lazy<Mesh> TrapMesh = new(PropArt.Trap);
    private static readonly Lazy<Mesh> TrapFlashMesh = new(() => new MeshKit().Disc(14, 0.62f, Color.White, Placement.At(0f, 0.45f, 0f)).Build("TrapFlash"));
    private static readonly Material TrapFlashMaterial = new("TrapFlash", Color.White.WithAlpha(0f)) { Lit = false };
    private static readonly Lazy<Mesh> PalletMesh = new(PropArt.DropZonePallet);
    private static readonly Lazy<Mesh> FootprintMesh = new(PropArt.Footprint);
    private static readonly Lazy<AnimatorController> CoinController = new(BuildCoinController);

    /// <summary>The size of a wood piece's model, which a site's wood block is scaled from.</summary>
    public static Vector3 LogSize => LogMesh.Value.Bounds.Size;

    public static Vector3 StonePieceSize => StoneMesh.Value.Bounds.Size;

    public static GameObject LogCollected() => Piece("LogCollected", GameTags.WoodPiece, LogMesh.Value);

    public static GameObject StoneCollected() => Piece("StoneCollected", GameTags.StonePiece, StoneMesh.Value);

    /// <summary>A coin that bobs and spins ("CoinAnimation" on its model), started at a random phase.</summary>
    public static GameObject Coin(string name = "Coin")
    {
        var coin = new GameObject(name) { Tag = GameTags.Coin };
        Box(coin, new Vector3(0f, 0.5f, 0f), new Vector3(0.7f, 1f, 0.7f), trigger: true);
        var model = Child(coin.Transform, GameTags.Children.Model, new Vector3(0f, 0.5f, 0f));
        Renderer(model, CoinMesh.Value, WorldMaterials.Props, shadow: 0.22f);
        coin.AddComponent<Animator>().Controller = CoinController.Value;
        coin.AddComponent<CoinAnimationController>();
        return coin;
    }

    /// <summary>A spiky plate: a solid the characters bump into.</summary>
    public static GameObject Trap(string name = "Trap")
    {
        var trap = new GameObject(name) { Tag = GameTags.Trap };
        Renderer(trap, TrapMesh.Value, WorldMaterials.Props, isStatic: true);
        Box(trap, new Vector3(0f, 0.2f, 0f), new Vector3(0.9f, 0.4f, 0.9f), trigger: false);
        // Shown only when the trap snaps: a flash over the spikes and a spray of sparks.
        Renderer(Child(trap.Transform, TrapFeedback.FlashName, Vector3.Zero), TrapFlashMesh.Value, TrapFlashMaterial);
        Burst(Child(trap.Transform, TrapFeedback.SparksName, new Vector3(0f, 0.4f, 0f)), 16, TrapFeedback.FlashColor, Palette.Gold.WithAlpha(0f), 3f, 0.14f, gravity: 0.9f);
        return trap;
    }

    /// <summary>
    /// The workers' drop zone. Its trigger reaches the base end of the workers' route, and it has no children of its
    /// own: its children are the pile, and the pile's size is their count.
    /// </summary>
    public static GameObject DropZone(string name = "DropZone")
    {
        var zone = new GameObject(name) { Tag = GameTags.DropZone };
        Renderer(zone, PalletMesh.Value, WorldMaterials.Props, isStatic: true);
        Box(zone, new Vector3(0f, 1f, 0f), new Vector3(3.6f, 2f, 3.6f), trigger: true);
        return zone;
    }

    /// <summary>A footprint mark with its own material, fading out over its life.</summary>
    public static GameObject Footprint()
    {
        var mark = new GameObject("fPrefab");
        var renderer = Renderer(mark, FootprintMesh.Value, WorldMaterials.Footprints);
        renderer.OwnMaterial();
        mark.AddComponent<FeetFadeOut>();
        return mark;
    }

    /// <summary>The sparkle burst of a piece landing in a building.</summary>
    public static GameObject ConstructionVfx()
    {
        var vfx = new GameObject("ConstructionVFX");
        Burst(vfx, 12, Palette.Sparkle, Palette.Gold.WithAlpha(0f), 2.4f, 0.14f, playOnAwake: true, gravity: 0.3f);
        return vfx;
    }

    private static GameObject Piece(string name, string tag, Mesh mesh)
    {
        var piece = new GameObject(name) { Tag = tag };
        Renderer(piece, mesh, WorldMaterials.Pieces, shadow: 0.16f);
        piece.AddComponent<Carrying.PieceLook>();
        Box(piece, Vector3.Zero, new Vector3(0.4f, 0.4f, 0.4f), trigger: true);
        return piece;
    }

    private static AnimatorController BuildCoinController()
    {
        const float length = 1.6f;
        var clip = new AnimationClip("CoinAnimation", length, [GameTags.Children.Model], static (t, pose) =>
        {
            ref var model = ref pose[0];
            var phase = t * MathF.Tau;
            model.Position = new Vector3(0f, 0.5f + 0.1f * MathF.Sin(phase), 0f);
            model.Rotation = Rotations.Yaw(t * 360f);
        });
        var controller = new AnimatorController("Coin");
        controller.AddState("CoinAnimation", clip);
        controller.DefaultState = controller.FindState("CoinAnimation");
        return controller;
    }
}
