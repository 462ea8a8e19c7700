/*
 * Spawns the player, worker and horse templates into a test scene and inspects the object trees
 * that come out. Spawn passes a new scene through RealCharacters.Use, which fills the template
 * table, then adds ground, spawns at the origin and steps once, so the assertions look at objects
 * that have lived through one step. The final test makes its own scene because it compares two
 * workers side by side. No scene is shared between tests, so what one test does to its objects
 * can't reach another.
 */
using System.Numerics;
using Timberstead.Engine.Animation;
using Timberstead.Engine.Audio;
using Timberstead.Engine.Physics;
using Timberstead.Engine.Rendering;
using Timberstead.Engine.Scene;
using Timberstead.Game.Carrying;
using Timberstead.Game.Content.Characters;
using Timberstead.Game.Look;
using Timberstead.Game.Player;
using Timberstead.Game.Tests.Support;
using Timberstead.Game.Workers;

namespace Timberstead.Game.Tests.Content.Characters;

/// <summary>The templates hold what the movement, animation, carrying and riding code look for.</summary>
public sealed class CharacterTemplateTests
{
    /// <summary>
    /// Use must run before the spawn, because the template name is looked up in the table it fills.
    /// Spawning at the origin lets callers read world positions as offsets from the root.
    /// </summary>
    private static GameObject Spawn(string template)
    {
        var game = RealCharacters.Use(new GameScene());
        game.AddGround(Vector3.Zero, new Vector2(20f, 20f));
        var spawned = game.SpawnInWorld(template, Vector3.Zero);
        game.Step();
        return spawned;
    }

    [Theory]
    [InlineData("Player", "Player")]
    [InlineData("Worker", "Worker")]
    public void FiguresCarryABodyWithoutEngineGravityACapsuleAndTheirToolsHidden(string template, string tag)
    {
        var root = Spawn(template);

        Assert.Equal(tag, root.Tag);
        var body = root.GetComponent<Rigidbody>()!;
        Assert.False(body.UseGravity);
        Assert.True(body.FreezeRotation);
        var capsule = root.GetComponent<CapsuleCollider>()!;
        Assert.False(capsule.IsTrigger);
        // The centre less half the height is the capsule's lowest point, so the figure's origin
        // lies at its feet: a height of 1.8 needs a centre at 0.9.
        Assert.Equal(0f, capsule.Center.Y - capsule.Height * 0.5f, 4);
        Assert.NotNull(root.GetComponent<CharAnimator>()!.animator);

        var collecter = root.GetComponent<CharCollecter>()!;
        Assert.NotNull(collecter.backpack);
        Assert.Equal("Backpack", collecter.backpack!.Tag);
        Assert.InRange(collecter.backpack.Transform.Position.Y, 0.2f, 0.7f);
        // The root stands at the origin and figures face positive Z, so a negative Z is behind
        // them.
        Assert.True(collecter.backpack.Transform.LocalToWorld.Translation.Z < 0f, "the backpack sits on the back");

        var events = collecter.eventSender!;
        // The event sender sits on a child beside the Animator and not on the root, so root code
        // reaches it through the collecter's reference.
        Assert.NotSame(root, events.GameObject);
        Assert.NotNull(events.GameObject.GetComponent<Animator>());
        Assert.False(events.axeObj!.ActiveSelf);
        Assert.False(events.pickAxeObj!.ActiveSelf);
        Assert.False(events.trailAxe!.Emitting);
        Assert.False(events.trailPickAxe!.Emitting);
        // Comparing X catches swapped foot markers, which a height check alone would let through.
        Assert.True(events.leftF!.Transform.Position.X < events.rightF!.Transform.Position.X);
        Assert.InRange(events.leftF.Transform.Position.Y, -0.05f, 0.05f);
    }

    [Fact]
    public void TheWoodcutterHasItsBuildingLoopAndOneParticleEffectForCoins()
    {
        var root = Spawn("Player");

        var sound = root.GetComponent<AudioSource>()!;
        Assert.True(sound.Loop);
        Assert.False(sound.PlayOnAwake);
        Assert.NotNull(sound.Clip);
        var effects = new List<ParticleEmitter>();
        // The search covers the root and its descendants. Assert.Single then fails on none as well
        // as on two, and hands back the one emitter.
        root.GetComponentsInChildren(effects);
        var coins = Assert.Single(effects);
        Assert.False(coins.IsPlaying);
        Assert.NotNull(root.GetComponent<CharMovement>());
        Assert.Null(root.GetComponent<Worker>());
    }

    [Fact]
    public void AWorkerHasItsOwnGathererAndNoSteering()
    {
        var root = Spawn("Worker");

        Assert.NotNull(root.GetComponent<Worker>());
        Assert.Null(root.GetComponent<CharMovement>());
        Assert.NotNull(root.GetComponent<Worker>()!.collecter);
    }

    [Fact]
    public void TheHorseIsOneMountWithItsSaddleAnimatorBodyHoovesAndVolume()
    {
        var horse = Spawn("Horse");

        Assert.Equal("Mount", horse.Tag);
        var colliders = new List<BoxCollider>();
        horse.GetComponents(colliders);
        // Two boxes are needed, one to collide and one to sense. A single box can't meet both
        // conditions, since IsTrigger has one value.
        Assert.Contains(colliders, c => !c.IsTrigger);
        Assert.Contains(colliders, c => c.IsTrigger);
        Assert.NotNull(horse.GetComponent<Rigidbody>());

        // Going up from the only saddle must end at the horse's root, so here the Animator is on
        // the root itself, unlike the figures.
        var saddle = Assert.Single(TransformExtensions.FindObjectsWithTag(horse.Transform, "Saddle"));
        var animator = saddle.GetComponentInParent<Animator>()!;
        Assert.Same(horse, animator.GameObject);
        Assert.True(animator.HasState("Run") && animator.HasState("Stand"));

        var hooves = horse.GetComponent<HorseEventController>()!;
        foreach (var marker in new[] { hooves.fFL, hooves.fFR, hooves.fBL, hooves.fBR })
        {
            Assert.NotNull(marker);
            Assert.InRange(marker!.Transform.Position.Y, -0.05f, 0.05f);
        }

        // Front hooves must be ahead of the back ones, which catches a front and back mix-up on
        // the left side.
        Assert.True(hooves.fFL!.Transform.Position.Z > hooves.fBL!.Transform.Position.Z);
    }

    /// <summary>
    /// Only references are compared, so this scene needs neither ground nor a step.
    /// </summary>
    [Fact]
    public void EachSpawnGetsItsOwnObjectsButSharesMeshesAndTheController()
    {
        var game = RealCharacters.Use(new GameScene());
        var a = game.SpawnInWorld("Worker", Vector3.Zero);
        var b = game.SpawnInWorld("Worker", new Vector3(3f, 0f, 0f));

        var bodyA = a.Transform.FindDeep("Body")!.GameObject;
        var bodyB = b.Transform.FindDeep("Body")!.GameObject;
        Assert.NotSame(bodyA, bodyB);
        // The mesh is one object for both workers, so code that altered it through one worker
        // would change the other too.
        Assert.Same(bodyA.GetComponent<MeshRenderer>()!.Mesh, bodyB.GetComponent<MeshRenderer>()!.Mesh);
        Assert.Same(FigureClips.Controller, a.GetComponentInChildren<Animator>()!.Controller);
    }
}
