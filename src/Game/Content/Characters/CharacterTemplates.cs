using System.Numerics;
using Timberstead.Engine.Animation;
using Timberstead.Engine.Audio;
using Timberstead.Engine.Mathematics;
using Timberstead.Engine.Physics;
using Timberstead.Engine.Rendering;
using Timberstead.Engine.Scene;
using Timberstead.Game.Carrying;
using Timberstead.Game.Content.Art;
using Timberstead.Game.Content.Sounds;
using Timberstead.Game.Player;
using Timberstead.Game.Workers;
using Timberstead.Game.Core;

namespace Timberstead.Game.Content.Characters;

/// <summary>
/// Builds the woodcutter, the workers and the horse. The meshes and the controllers are made once and shared by every
/// copy; each copy gets its own objects and components.
/// </summary>
public static class CharacterTemplates
{
    public const string ModelName = GameTags.Children.Model;
    public const string CoinEffectName = "CoinVFX";

    /// <summary>The character's capsule: feet at the origin, a little wider than the shoulders.</summary>
    public const float CapsuleRadius = 0.3f, CapsuleHeight = 1.1f;

    /// <summary>Where the rider's feet end up under the seat: the seat offset the riding code uses, undone.</summary>
    private static readonly Vector3 RiderSeatOffset = new(0.14f, -0.17f, 0f);

    /// <summary>How far the rider's origin sits below the saddle pad, so its tall riding capsule clears the ground.</summary>
    private const float RiderBelowPad = 0.2f;

    /// <summary>The front of the horse's volumes: just behind the front of the seated rider's capsule.</summary>
    private const float HorseFront = 0.24f;

    private static readonly Lazy<Rig> WoodcutterRig = new(CharacterArt.Woodcutter);
    private static readonly Lazy<Rig> WorkerRig = new(CharacterArt.Worker);
    private static readonly Lazy<Rig> HorseRig = new(HorseArt.Horse);
    private static readonly Lazy<AudioClip> BuildingLoop = new(() => new AudioClip(SoundNames.Building, SoundRecipes.BuildingLoop()));

    /// <summary>Builds the woodcutter's shared rig now (the first spawn would otherwise).</summary>
    internal static void PrepareWoodcutter() => _ = WoodcutterRig.Value;

    /// <summary>The woodcutter: steered by the finger, carrying up to 40 pieces, hammering with a looping sound.</summary>
    public static GameObject Player()
    {
        var root = Figure("Player", "Player", WoodcutterRig.Value);
        root.AddComponent<CharMovement>();

        var building = root.AddComponent<AudioSource>();
        building.Clip = BuildingLoop.Value;
        building.Loop = true;
        building.Volume = 0.55f;

        // The only particle effect on the woodcutter, so the session finds it as the coin effect.
        var coins = new GameObject(CoinEffectName, root.Transform);
        coins.Transform.LocalPosition = new Vector3(0f, 1.1f, 0f);
        var burst = coins.AddComponent<ParticleEmitter>();
        burst.PlayOnAwake = false;
        burst.Loop = false;
        burst.Duration = 0.4f;
        burst.RateOverTime = 0f;
        burst.Bursts.Add(new ParticleBurst(0f, 14));
        burst.LifetimeMin = 0.35f;
        burst.LifetimeMax = 0.6f;
        burst.SpeedMin = 1.8f;
        burst.SpeedMax = 3.2f;
        burst.SpreadAngle = 70f;
        burst.GravityModifier = 0.6f;
        burst.StartSizeMin = 0.1f;
        burst.StartSizeMax = 0.18f;
        burst.EndSizeFactor = 0.2f;
        burst.StartColor = Palette.Gold;
        burst.EndColor = Palette.Sparkle.WithAlpha(0f);
        return root;
    }

    /// <summary>A worker: the same build in its own colours, walking the route by itself.</summary>
    public static GameObject Worker()
    {
        var root = Figure("Worker", "Worker", WorkerRig.Value);
        root.AddComponent<Worker>();
        return root;
    }

    /// <summary>
    /// The horse: one object carries the solid body the woodcutter runs into (tagged "Mount"), the animator, the rigid
    /// body, the hoof events and a trigger volume a little larger than the body; the seat is a "Saddle" below it.
    /// </summary>
    public static GameObject Horse()
    {
        var horse = new GameObject("Horse") { Tag = GameTags.Mount };
        var body = horse.AddComponent<Rigidbody>();
        body.FreezeRotation = true;
        // Neither volume reaches further forward than the seated rider's capsule: the horse puts its rider down when
        // it enters a tree's or stone's volume, and the rider must then stand inside that volume to gather.
        var solid = horse.AddComponent<BoxCollider>();
        solid.Size = new Vector3(0.6f, 1.3f, 1.1f);
        solid.Center = new Vector3(0f, 0.65f, HorseFront - 0.55f);
        var volume = horse.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(1f, 1.5f, 1.2f);
        volume.Center = new Vector3(0f, 0.75f, HorseFront - 0.6f);

        var rig = HorseRig.Value;
        var bones = RigBuilder.Build(rig, horse.Transform, prefix: "Horse");
        bones["Body"].GetComponent<MeshRenderer>()!.BlobShadowRadius = 0.8f;

        // The seat: placed so that the rider's origin, put at the riding offset below it, sits under the pad's middle.
        var pad = bones["Saddle"];
        pad.Name = "SaddlePad";
        var seat = new GameObject("Saddle", pad.Transform) { Tag = GameTags.Saddle };
        seat.Transform.LocalPosition = new Vector3(-RiderSeatOffset.X, -RiderSeatOffset.Y - RiderBelowPad, -RiderSeatOffset.Z);

        horse.AddComponent<Animator>().Controller = HorseClips.Controller;
        var hooves = horse.AddComponent<HorseEventController>();
        hooves.fFL = bones["fFL"];
        hooves.fFR = bones["fFR"];
        hooves.fBL = bones["fBL"];
        hooves.fBR = bones["fBR"];
        return horse;
    }

    /// <summary>
    /// The shared build of the woodcutter and the workers: body, capsule, animation table and collecter on the root; the
    /// rig with its animator and event receiver on a model child; the tools hidden until they are used.
    /// </summary>
    private static GameObject Figure(string name, string tag, Rig rig)
    {
        var root = new GameObject(name) { Tag = tag };
        var body = root.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.FreezeRotation = true;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = CapsuleRadius;
        capsule.Height = CapsuleHeight;
        capsule.Center = new Vector3(0f, CapsuleHeight * 0.5f, 0f);
        root.AddComponent<CharAnimator>();
        root.AddComponent<CharCollecter>();

        var model = new GameObject(ModelName, root.Transform);
        var bones = RigBuilder.Build(rig, model.Transform);
        bones["Body"].GetComponent<MeshRenderer>()!.BlobShadowRadius = 0.38f;
        bones["Backpack"].Tag = GameTags.Backpack;

        model.AddComponent<Animator>().Controller = FigureClips.Controller;
        var events = model.AddComponent<AnimationEventController>();
        events.axeObj = bones["Axe"];
        events.pickAxeObj = bones["Pickaxe"];
        events.leftF = bones["leftF"];
        events.rightF = bones["rightF"];
        events.trailAxe = Trail(bones["AxeTip"], "trailAxe", Palette.Foam);
        events.trailPickAxe = Trail(bones["PickaxeTip"], "trailPickAxe", Palette.SparkleBlue);
        events.axeObj.SetActive(false);
        events.pickAxeObj.SetActive(false);
        return root;
    }

    private static TrailRenderer Trail(GameObject tip, string name, Color color)
    {
        tip.Name = name;
        var trail = tip.AddComponent<TrailRenderer>();
        trail.Emitting = false;
        trail.Time = 0.18f;
        trail.StartWidth = 0.16f;
        trail.EndWidth = 0f;
        trail.StartColor = color.WithAlpha(0.85f);
        trail.EndColor = color.WithAlpha(0f);
        trail.MinVertexDistance = 0.04f;
        return trail;
    }
}
