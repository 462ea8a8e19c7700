/*
 * Fixes the contract of a scene frame: the order of component hooks, fixed-step catch-up, deferred
 * destruction, tag search, routines, error handling and cloning. Most tests attach a Recorder,
 * step the scene by hand and compare the list of calls it made. Time moves only through Step, so
 * waits and delays are counted in frames of known length. The tests that listen to the log add a
 * sink to static state and remove it in a finally block.
 */
using System.Collections;
using Timberstead.Engine.Scene;
using Timberstead.Engine.Timing;
using EngineScene = Timberstead.Engine.Scene.Scene;

namespace Timberstead.Engine.Tests.Scene;

public class FrameTests
{
    /// <summary>
    /// Writes down hook calls in the order they arrive. The label tells two recorders apart,
    /// although each keeps its own list, so order between objects is not recorded.
    /// </summary>
    private sealed class Recorder : Component
    {
        public readonly List<string> Calls = new();
        public string Label = "";

        protected internal override void Awake() => Calls.Add($"{Label}awake");
        protected internal override void Start() => Calls.Add($"{Label}start");
        protected internal override void FixedUpdate() => Calls.Add($"{Label}fixed");
        protected internal override void Update() => Calls.Add($"{Label}update");
        protected internal override void LateUpdate() => Calls.Add($"{Label}late");
        protected internal override void OnEnable() => Calls.Add($"{Label}enable");
        protected internal override void OnDisable() => Calls.Add($"{Label}disable");
        protected internal override void OnDestroy() => Calls.Add($"{Label}destroy");
    }

    /// <summary>
    /// Does nothing itself; it only gives routines a component to run on.
    /// </summary>
    private sealed class Quiet : Component { }

    private static Template TemplateWith(Func<GameObject> build) => new("t", build);

    [Fact]
    public void CreationRunsForTheWholeSpawnBeforeSpawnReturnsAndStartBeforeTheFirstStep()
    {
        var scene = new EngineScene();
        Recorder? parent = null, child = null;
        var t = TemplateWith(() =>
        {
            var root = new GameObject("root");
            parent = root.AddComponent(new Recorder { Label = "p." });
            var c = new GameObject("child", root.Transform);
            child = c.AddComponent(new Recorder { Label = "c." });
            return root;
        });
        scene.Spawn(t);
        // Awake and OnEnable have run for parent and child by the time Spawn returns, but Start
        // has not: it waits for the first Step and comes before the first fixed update.
        Assert.Equal(new[] { "p.awake", "p.enable" }, parent!.Calls);
        Assert.Equal(new[] { "c.awake", "c.enable" }, child!.Calls);

        scene.Step(0.02f);
        Assert.Equal(new[] { "p.awake", "p.enable", "p.start", "p.fixed", "p.update", "p.late" }, parent.Calls);
    }

    [Theory]
    [InlineData(1f / 60f, 100, 83, 84)]
    [InlineData(0.02f, 50, 50, 50)]
    [InlineData(0.5f, 4, 20, 20)]
    public void FixedStepsFollowGameTimeWithACatchUpCap(float frame, int frames, int minSteps, int maxSteps)
    {
        var scene = new EngineScene();
        var o = new GameObject("o");
        var r = o.AddComponent(new Recorder());
        scene.Add(o);
        for (var i = 0; i < frames; i++) scene.Step(frame);
        var steps = r.Calls.Count(c => c == "fixed");
        Assert.InRange(steps, minSteps, maxSteps);
    }

    [Fact]
    public void DestroyedObjectsReportItAtOnceAndLeaveAtTheEndOfTheFrame()
    {
        var scene = new EngineScene();
        var root = new GameObject("root") { Tag = "Thing" };
        var child = new GameObject("child", root.Transform);
        var r = child.AddComponent(new Recorder());
        scene.Add(root);
        scene.Step(0.02f);

        scene.Destroy(root);
        // A second call on the same object must change nothing; the single "destroy" counted below
        // depends on it.
        scene.Destroy(root);
        // The mark reaches children at once and tag search skips marked objects, but the root
        // stays in the list until the Step finishes, so code holding it this frame still finds it
        // there.
        Assert.True(child.IsDestroyed);
        Assert.Null(scene.FindWithTag("Thing"));
        Assert.Contains(root, scene.Roots);
        scene.Step(0.02f);
        Assert.DoesNotContain(root, scene.Roots);
        Assert.Equal(1, r.Calls.Count(c => c == "destroy"));
        // Once disabled by destruction, the component must not be updated again, even in the frame
        // that removes it.
        Assert.DoesNotContain("update", r.Calls.SkipWhile(c => c != "disable"));
    }

    [Fact]
    public void DelayedDestructionFallsDueInGameTime()
    {
        var scene = new EngineScene();
        var o = new GameObject("o");
        scene.Add(o);
        scene.Destroy(o, 0.1f);
        // Four frames make 0.08 s, short of the 0.1 s delay. The fifth reaches it, and the object
        // is marked and removed within that same frame.
        for (var i = 0; i < 4; i++) scene.Step(0.02f);
        Assert.False(o.IsDestroyed);
        scene.Step(0.02f);
        Assert.True(o.IsDestroyed);
        Assert.Equal(0, scene.ObjectCount);
    }

    [Fact]
    public void SearchByTagSkipsInactiveObjects()
    {
        var scene = new EngineScene();
        var a = new GameObject("a") { Tag = "T" };
        var b = new GameObject("b") { Tag = "T" };
        scene.Add(a);
        scene.Add(b);
        a.SetActive(false);
        // The inactive object was added first, so a search that ignored the active state would
        // return it instead.
        Assert.Same(b, scene.FindWithTag("T"));
        var all = new List<GameObject>();
        Assert.Equal(1, scene.FindAllWithTag("T", all));
    }

    [Fact]
    public void DeactivatingRunsDisableAndStopsHooksUntilReactivated()
    {
        var scene = new EngineScene();
        var o = new GameObject("o");
        var r = o.AddComponent(new Recorder());
        scene.Add(o);
        scene.Step(0.02f);
        o.SetActive(false);
        // Drops the earlier calls, including the disable, so that the list shows only what happens
        // while inactive and after.
        r.Calls.Clear();
        scene.Step(0.02f);
        Assert.Empty(r.Calls);
        o.SetActive(true);
        scene.Step(0.02f);
        // No second "start" appears: it runs once in a component's life, while OnEnable runs again
        // on reactivation.
        Assert.Equal(new[] { "enable", "fixed", "update", "late" }, r.Calls);
    }

    [Fact]
    public void StartWaitsForAComponentSpawnedInactive()
    {
        var scene = new EngineScene();
        var o = new GameObject("o");
        // Switched off before it enters the scene, so Start must be held back until the first Step
        // after activation and not be lost.
        o.SetActive(false);
        var r = o.AddComponent(new Recorder());
        scene.Add(o);
        scene.Step(0.02f);
        Assert.DoesNotContain("start", r.Calls);
        o.SetActive(true);
        scene.Step(0.02f);
        Assert.Contains("start", r.Calls);
    }

    /// <summary>
    /// Passes through three kinds of wait in turn: game seconds, one frame (null) and real seconds.
    /// The log shows how far it has come.
    /// </summary>
    private static IEnumerator Waits(List<string> log, EngineScene scene)
    {
        log.Add("begin");
        yield return Wait.ForSeconds(0.5f);
        log.Add($"game {scene.Time.Time:0.00}");
        yield return null;
        log.Add("next frame");
        yield return Wait.ForRealSeconds(0.2f);
        log.Add("real");
    }

    [Fact]
    public void RoutinesRunToTheirFirstWaitAtOnceAndResumeWhenDue()
    {
        var scene = new EngineScene();
        var o = new GameObject("o");
        var q = o.AddComponent(new Quiet());
        scene.Add(o);
        var log = new List<string>();
        // Runs synchronously up to the first yield, so "begin" is logged before any Step.
        q.StartRoutine(Waits(log, scene));
        Assert.Equal(new[] { "begin" }, log);
        // 25 frames of 0.02 s are exactly the 0.5 s wait. The count of two proves that the null
        // wait did not finish in the same frame.
        for (var i = 0; i < 25; i++) scene.Step(0.02f);
        Assert.Equal("game 0.50", log[1]);
        Assert.Equal(2, log.Count);
        scene.Step(0.02f);
        Assert.Equal("next frame", log[2]);
        // Ten frames add up to 0.2 s. They run far faster than that, so real seconds must be
        // counted from the time given to Step and not from the wall clock.
        for (var i = 0; i < 10; i++) scene.Step(0.02f);
        Assert.Equal("real", log[^1]);
    }

    [Fact]
    public void RoutinesDieWithTheirObjectAndStaleHandlesAreHarmless()
    {
        var scene = new EngineScene();
        var o = new GameObject("o");
        var q = o.AddComponent(new Quiet());
        scene.Add(o);
        var log = new List<string>();
        var handle = q.StartRoutine(Waits(log, scene));
        // Deactivating is enough to end the routine. The 40 frames below cover 0.8 s, well past
        // its 0.5 s wait, yet nothing more is logged.
        o.SetActive(false);
        for (var i = 0; i < 40; i++) scene.Step(0.02f);
        Assert.Equal(new[] { "begin" }, log);
        Assert.False(handle.IsRunning);
        // Stopping a handle whose routine has already ended must neither throw nor disturb the
        // routine count.
        handle.Stop();
        Assert.Equal(0, scene.Routines.Count);
    }

    [Fact]
    public void AnExceptionInAHookIsLoggedAndTheFrameGoesOn()
    {
        var scene = new EngineScene();
        var bad = new GameObject("bad");
        bad.AddComponent(new Throwing());
        var good = new GameObject("good");
        var r = good.AddComponent(new Recorder());
        // The throwing object goes in ahead of the recording one, so its failure has the chance to
        // cut the frame short.
        scene.Add(bad);
        scene.Add(good);
        var lines = new List<string>();
        void Sink(string line) => lines.Add(line);
        Diagnostics.Log.AddSink(Sink);
        try
        {
            scene.Step(0.02f);
        }
        finally
        {
            // The log is static and outlives the test; a sink left behind would go on collecting
            // lines from other tests.
            Diagnostics.Log.RemoveSink(Sink);
        }

        Assert.Contains("update", r.Calls);
        // The line must name the component type and hook as well as the message, or the failing
        // script could not be traced.
        Assert.Contains(lines, l => l.Contains("Throwing.Update") && l.Contains("boom"));
    }

    private sealed class Throwing : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// Holds one reference into its own hierarchy and one out of it, the two cases cloning must
    /// treat differently.
    /// </summary>
    private sealed class Holder : Component
    {
        public GameObject? Inner;
        public Transform? Outside;
    }

    [Fact]
    public void CloningRemapsReferencesInsideTheCopiedHierarchy()
    {
        var scene = new EngineScene();
        var outside = new GameObject("outside");
        scene.Add(outside);
        var root = new GameObject("icon");
        var inner = new GameObject("inner", root.Transform);
        root.AddComponent(new Holder { Inner = inner, Outside = outside.Transform });
        scene.Add(root);

        var copy = scene.Clone(root);
        var h = copy.GetComponent<Holder>()!;
        Assert.NotSame(inner, h.Inner);
        // A reference to a copied object must point to the matching copy; otherwise the clone
        // would act on the source's child. The reference to an object outside the hierarchy is
        // kept as it is.
        Assert.Same(copy.Transform.GetChild(0).GameObject, h.Inner);
        Assert.Same(outside.Transform, h.Outside);
        Assert.Same(scene, copy.Scene);
    }

    [Fact]
    public void DestructionThatKeepsDestroyingIsCutOffAndSaidOnceAndTheRestLeavesNextFrame()
    {
        var scene = new EngineScene();
        var first = new GameObject("link");
        // A chain of 100 links needs 100 destruction rounds, more than the 64 allowed in one
        // frame.
        first.AddComponent(new EndlessChain { Left = 100 });
        scene.Add(first);
        var lines = new List<string>();
        void Sink(string line) => lines.Add(line);
        Diagnostics.Log.AddThreadSink(Sink);
        try
        {
            scene.Destroy(first);
            scene.Step(0.02f);
            // Read between the two steps: 64 links go in the first frame, and the remaining 36 fit
            // under the limit in the second, so the warning is not repeated.
            var afterFirst = EndlessChain.Destroyed;
            scene.Step(0.02f);

            Assert.Equal(64, afterFirst);
            Assert.Equal(100, EndlessChain.Destroyed);
            Assert.Single(lines, l => l.Contains("destruction stopped after 64 rounds", StringComparison.Ordinal));
        }
        finally
        {
            Diagnostics.Log.RemoveThreadSink(Sink);
        }
    }

    // Each link destroyed spawns and destroys the next, so every destruction round queues one more.
    private sealed class EndlessChain : Component
    {
        /// <summary>
        /// Kept per thread so that parallel tests cannot add to it. It is not reset, so the exact
        /// 64 and 100 hold only while a single test on the thread creates these links.
        /// </summary>
        [ThreadStatic] public static int Destroyed;
        public int Left;

        protected internal override void OnDestroy()
        {
            Destroyed++;
            // Left counts this link too: starting from 100, the links carry 100 down to 1, and the
            // last one queues nothing, which ends the chain.
            if (Left <= 1) return;
            var next = new GameObject("link");
            next.AddComponent(new EndlessChain { Left = Left - 1 });
            Scene.Add(next);
            Scene.Destroy(next);
        }
    }
}
