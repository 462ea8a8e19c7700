/*
 * Checks that a scene service first asked for in the middle of a step joins the later phases of
 * that step without upsetting the one in progress. Creator asks for Counting from FixedStep and
 * AsksInUpdate asks for Late from Update; the test steps the scene twice and then reads the
 * counters of both services.
 */
using Timberstead.Engine.Scene;
using EngineScene = Timberstead.Engine.Scene.Scene;

namespace Timberstead.Engine.Tests.Scene;

public class SceneServiceTests
{
    private sealed class Counting : SceneSystem
    {
        public int Steps;
        public int Frames;

        protected internal override void FixedStep() => Steps++;

        protected internal override void AfterFrameHooks() => Frames++;
    }

    private sealed class Late : SceneSystem
    {
        public int Frames;

        protected internal override void AfterFrameHooks() => Frames++;
    }

    /// <summary>Asks for a new service from inside another service's phase, as a collision callback starting the first tween does.</summary>
    private sealed class Creator : SceneSystem
    {
        protected internal override void FixedStep() => Scene.Service<Counting>();
    }

    private sealed class AsksInUpdate : Component
    {
        protected internal override void Update() => Scene.Service<Late>();
    }

    [Fact]
    public void AServiceCreatedDuringAPhaseJoinsFromTheNextPhaseWithoutDisturbingIt()
    {
        var scene = new EngineScene();
        scene.Service<Creator>();
        var o = new GameObject("o");
        o.AddComponent<AsksInUpdate>();
        scene.Add(o);

        scene.Step(0.02f);
        scene.Step(0.02f);

        Assert.True(scene.TryGetService<Counting>()!.Steps >= 1);
        // Two steps give exactly two frames because both services already exist when the first
        // step reaches AfterFrameHooks.
        Assert.Equal(2, scene.TryGetService<Counting>()!.Frames);
        Assert.Equal(2, scene.TryGetService<Late>()!.Frames);
    }
}
