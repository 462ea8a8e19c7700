/*
 * Exercises the particle emitter's emission, ageing, pooling and life cycle. Tests either run the
 * scene in 0.02 s frames, so that rate, bursts and looping act as in play, or call Emit and
 * Simulate directly to control particle count and age exactly. Long lifetimes are used where the
 * live count has to equal the number emitted. The remaining tests cover the render registry,
 * cloning and allocation, where the emitter must share nothing with its copy and create no garbage
 * once warmed up.
 */
using System.Numerics;
using Timberstead.Engine.Rendering;
using Timberstead.Engine.Scene;
using EngineScene = Timberstead.Engine.Scene.Scene;

namespace Timberstead.Engine.Tests.Rendering;

public class ParticleEmitterTests
{
    /// <summary>
    /// Returns the emitter already placed in a scene, since its registration and stepping depend on
    /// being in one.
    /// </summary>
    private static (EngineScene Scene, ParticleEmitter Emitter) Spawn(ParticleEmitter emitter, Vector3 at = default)
    {
        var scene = new EngineScene();
        var o = new GameObject("fx");
        o.AddComponent(emitter);
        scene.Add(o, at, Quaternion.Identity);
        return (scene, emitter);
    }

    private static void Run(EngineScene scene, float seconds, float frame = 0.02f)
    {
        // The small margin absorbs float error in the running sum, which could otherwise add a
        // frame: 0.1 s at 0.02 must give five steps, not six.
        for (var t = 0f; t < seconds - 1e-4f; t += frame) scene.Step(frame);
    }

    [Theory]
    [InlineData(10f, 1f, 10)]
    [InlineData(50f, 0.5f, 25)]
    [InlineData(0f, 1f, 0)]
    public void RateEmitsThatManyPerSecondOfGameTime(float rate, float seconds, int expected)
    {
        var (scene, e) = Spawn(new ParticleEmitter { RateOverTime = rate, LifetimeMin = 10f, LifetimeMax = 10f, Duration = 5f, MaxParticles = 500 });
        Run(scene, seconds);
        // One fewer is allowed because the last particle may still be a fraction short when the
        // run ends. None has died, as the lifetime of 10 s outlasts the run.
        Assert.InRange(e.ParticleCount, expected - 1, expected);
    }

    [Fact]
    public void BurstsFireOncePerCycleAndAgainAfterTheLoopWraps()
    {
        var e = new ParticleEmitter { RateOverTime = 0f, Duration = 1f, LifetimeMin = 10f, LifetimeMax = 10f, MaxParticles = 100 };
        e.Bursts.Add(new ParticleBurst(0f, 5));
        e.Bursts.Add(new ParticleBurst(0.5f, 3));
        var (scene, _) = Spawn(e);
        // The three runs add up to 0.1, 0.7 and 1.1 s. They pass the burst at 0 (5), the one at
        // 0.5 (8 in all), and the first burst again after the wrap at 1 s (13).
        Run(scene, 0.1f);
        Assert.Equal(5, e.ParticleCount);
        Run(scene, 0.6f);
        Assert.Equal(8, e.ParticleCount);
        Run(scene, 0.4f);
        Assert.Equal(13, e.ParticleCount);
    }

    [Fact]
    public void ANonLoopingEmitterStopsAfterItsDurationAndItsParticlesDie()
    {
        var (scene, e) = Spawn(new ParticleEmitter { Loop = false, Duration = 0.5f, RateOverTime = 20f, LifetimeMin = 0.3f, LifetimeMax = 0.3f });
        Run(scene, 0.6f);
        Assert.False(e.IsPlaying);
        // Playing and alive differ: emission ended at 0.5 s, but particles born shortly before
        // live 0.3 s longer, until about 0.8 s. The next run reaches 1.0 s, when both are over.
        Assert.True(e.IsAlive);
        Run(scene, 0.4f);
        Assert.False(e.IsAlive);
        Assert.Equal(0, e.ParticleCount);
    }

    [Fact]
    public void ThePoolCapsLiveParticles()
    {
        var (scene, e) = Spawn(new ParticleEmitter { RateOverTime = 1000f, LifetimeMin = 5f, LifetimeMax = 5f, MaxParticles = 16 });
        // The rate asks for about 500 particles in this time and none expires, so the cap of 16 is
        // what holds the count.
        Run(scene, 0.5f);
        Assert.Equal(16, e.ParticleCount);
    }

    [Theory]
    [InlineData(SimulationSpace.World, 0f)]
    [InlineData(SimulationSpace.Local, 10f)]
    public void WorldParticlesStayBehindAndLocalOnesMoveWithTheEmitter(SimulationSpace space, float expectedX)
    {
        var e = new ParticleEmitter { SimulationSpace = space, RateOverTime = 0f, SpeedMin = 0f, SpeedMax = 0f, LifetimeMin = 5f, LifetimeMax = 5f };
        var (scene, _) = Spawn(e);
        e.Emit(1);
        // Moved after emission and without a step, so the result shows only how the stored
        // position is read back: a local particle goes through the emitter's current transform, a
        // world one does not.
        e.Transform.Position = new Vector3(10f, 0f, 0f);
        Assert.Equal(expectedX, e.GetParticle(0).Position.X, 4);
    }

    [Fact]
    public void GravityPullsAndSizeAndColourFollowTheAge()
    {
        var e = new ParticleEmitter
        {
            RateOverTime = 0f,
            SpeedMin = 0f,
            SpeedMax = 0f,
            GravityModifier = 1f,
            LifetimeMin = 2f,
            LifetimeMax = 2f,
            StartSizeMin = 1f,
            StartSizeMax = 1f,
            EndSizeFactor = 3f,
            StartColor = new Mathematics.Color(1, 0, 0, 1),
            EndColor = new Mathematics.Color(0, 0, 1, 0),
        };
        Spawn(e);
        e.Emit(1);
        // One second of a two-second life is age 0.5: size is 1 * (1 + (3 - 1) * 0.5) = 2, alpha
        // falls from 1 to 0.5 and blue rises from 0 to 0.5.
        e.Simulate(1f);
        var p = e.GetParticle(0);
        Assert.True(p.Position.Y < -5f);
        Assert.Equal(2f, p.Size, 3);
        Assert.Equal(0.5f, p.Color.A, 3);
        Assert.Equal(0.5f, p.Color.B, 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(90f)]
    public void EmissionStaysInsideTheSpreadCone(float spread)
    {
        var e = new ParticleEmitter { RateOverTime = 0f, SpeedMin = 1f, SpeedMax = 1f, SpreadAngle = spread, LifetimeMin = 5f, LifetimeMax = 5f, MaxParticles = 200 };
        Spawn(e);
        e.Emit(200);
        e.Simulate(1f);
        // Angles are compared by cosine, where a larger Y means closer to straight up. The spread
        // is measured from the up axis, so 90 allows the upper half sphere; the 0.001 covers
        // rounding.
        var cosLimit = MathF.Cos(spread * MathF.PI / 180f) - 1e-3f;
        for (var i = 0; i < e.ParticleCount; i++) Assert.True(Vector3.Normalize(e.GetParticle(i).Position).Y >= cosLimit);
    }

    [Fact]
    public void SwitchingTheObjectOffClearsAndUnregistersAndOnReplays()
    {
        var (scene, e) = Spawn(new ParticleEmitter { RateOverTime = 50f, LifetimeMin = 5f, LifetimeMax = 5f });
        Run(scene, 0.2f);
        var registry = scene.Service<RenderRegistry>();
        Assert.Contains(e, registry.Emitters);
        e.GameObject.SetActive(false);
        // No step lies between switching off and these checks, so clearing and unregistering must
        // happen inside SetActive.
        Assert.Equal(0, e.ParticleCount);
        Assert.DoesNotContain(e, registry.Emitters);
        e.GameObject.SetActive(true);
        Assert.True(e.IsPlaying);
        Assert.Contains(e, registry.Emitters);
    }

    [Fact]
    public void ACloneHasItsOwnPool()
    {
        var (scene, e) = Spawn(new ParticleEmitter { RateOverTime = 0f, LifetimeMin = 5f, LifetimeMax = 5f });
        e.Bursts.Add(new ParticleBurst(0f, 3));
        e.Emit(4);
        var copy = scene.Clone(e.GameObject).GetComponent<ParticleEmitter>()!;
        // Live particles are not carried over, though the source has four at this moment.
        Assert.Equal(0, copy.ParticleCount);
        copy.Emit(2);
        // Clearing the copy's bursts must leave the source's list alone, so the clone needs a list
        // of its own.
        copy.Bursts.Clear();
        Assert.Equal(4, e.ParticleCount);
        Assert.Single(e.Bursts);
    }

    [Fact]
    public void SteadyRunningAllocatesNothing()
    {
        var (scene, e) = Spawn(new ParticleEmitter { RateOverTime = 200f, LifetimeMin = 0.2f, LifetimeMax = 0.4f, MaxParticles = 64 });
        e.Bursts.Add(new ParticleBurst(0.2f, 10));
        // Warm-up: it fills the pool close to its cap (200 per second times a mean life of 0.3 s
        // is about 60 of 64), so one-time allocations happen before the measurement.
        Run(scene, 2f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Simulate is called directly to keep the scene's own stepping out of the count. The
        // counter is per thread, so tests running on other threads do not disturb it.
        for (var i = 0; i < 200; i++) e.Simulate(1f / 60f);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
