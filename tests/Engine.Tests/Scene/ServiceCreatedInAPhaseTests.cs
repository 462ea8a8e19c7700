/*
 * Checks that a service created inside AfterRoutines still gets AfterLateHooks in the same frame:
 * Creator asks for Latecomer on each run, and two steps must leave both counters at two.
 */
using Timberstead.Engine.Scene;

namespace Timberstead.Engine.Tests.Scene;

public sealed class ServiceCreatedInAPhaseTests
{
    private sealed class Creator : SceneSystem
    {
        public int Runs;

        protected internal override void AfterRoutines()
        {
            Runs++;
            Scene.Service<Latecomer>();
        }
    }

    private sealed class Latecomer : SceneSystem
    {
        public int LateRuns;

        protected internal override void AfterLateHooks() => LateRuns++;
    }

    [Fact]
    public void AServiceCreatedDuringAPhaseJoinsTheFollowingPhasesWithoutBreakingTheFrame()
    {
        var scene = new Engine.Scene.Scene();
        var creator = scene.Service<Creator>();
        scene.Step(1f / 60f);
        scene.Step(1f / 60f);
        Assert.Equal(2, creator.Runs);
        // A Latecomer that joined only from the next frame would show 1.
        Assert.Equal(2, scene.Service<Latecomer>().LateRuns);
    }
}
