/*
 * Builds a rig from the character or horse art, plays one animator state in a bare scene and
 * records the events the clips send. Play does the set-up and returns the scene, a Recorder and
 * the Animator; a test then steps the scene at 60 steps a second and reads Recorder.Events. The
 * Recorder sits on the Animator's own object, where it receives the events. The last test leaves
 * the events aside and measures where the axe tip is at two moments of the chop.
 */
using System.Numerics;
using Timberstead.Engine.Animation;
using Timberstead.Engine.Scene;
using Timberstead.Game.Content.Art;
using Timberstead.Game.Content.Characters;
using Timberstead.Game.Core;

namespace Timberstead.Game.Tests.Content.Characters;

/// <summary>The clips send the events the game paces itself by: once per cycle, at the right moment of the motion.</summary>
public sealed class ClipEventTests
{
    /// <summary>
    /// Several cycles are played so that an event lost or doubled where the clip wraps round shows
    /// up in the totals.
    /// </summary>
    private const int Cycles = 5;

    private sealed class Recorder : Component, IAnimationEventHandler
    {
        public readonly List<(float Time, string Name, int Int, string Text)> Events = new();

        /// <summary>
        /// The stamp is the scene clock at delivery, so intervals between events are only as fine
        /// as one step, about 0.017 s.
        /// </summary>
        public void OnAnimationEvent(in AnimationEvent e) => Events.Add((Time.Time, e.Name, e.IntParameter, e.StringParameter));
    }

    /// <summary>
    /// The statics are reset before the scene exists, and the controller is set before Play because
    /// the state name belongs to it. The step before Play already has the Recorder attached, so an
    /// event sent then would stay in the list.
    /// </summary>
    private static (Scene Scene, Recorder Recorder, Animator Animator) Play(Rig rig, string prefix, AnimatorController controller, string state)
    {
        GameStatics.Reset();
        var scene = new Scene(1);
        var root = new GameObject("Model");
        RigBuilder.Build(rig, root.Transform, prefix);
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        var recorder = root.AddComponent<Recorder>();
        scene.Add(root, Vector3.Zero, Quaternion.Identity);
        scene.Step(1f / 60f);
        animator.Play(state);
        return (scene, recorder, animator);
    }

    /// <summary>
    /// Expected events are written as name, number and text with a space between them. "FeetTouch 1
    /// " ends in a space because that event carries no text, and the comparison is exact.
    /// </summary>
    public static TheoryData<string, float, string[]> FigureCycles => new()
    {
        { "Running", FigureClips.RunCycle, new[] { "FeetTouch 1 ", "FeetTouch 2 " } },
        { "Logging", FigureClips.GatherCycle, new[] { "TrailEventCall 1 Axe", "GatherHit 0 Tree", "TrailEventCall 0 Axe" } },
        { "Mining", FigureClips.GatherCycle, new[] { "TrailEventCall 1 PickAxe", "GatherHit 0 Stone", "TrailEventCall 0 PickAxe" } },
        { "Idle", FigureClips.IdleCycle, Array.Empty<string>() },
        { "Building", FigureClips.BuildCycle, Array.Empty<string>() },
        { "Mounted", FigureClips.RideCycle, Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(FigureCycles))]
    public void FigureClipsSendTheirEventsOncePerCycleInOrder(string state, float cycle, string[] perCycle)
    {
        var (scene, recorder, _) = Play(CharacterArt.Woodcutter(), "", FigureClips.Controller, state);
        // Rounding keeps a float product just under a whole number from losing a step: a 0.8 s
        // cycle gives 5 × 0.8 × 60 = 240 steps.
        for (var i = 0; i < (int)MathF.Round(Cycles * cycle * 60f); i++) scene.Step(1f / 60f);

        var seen = recorder.Events.Select(e => $"{e.Name} {e.Int} {e.Text}").ToList();
        // The list for one cycle is repeated and flattened, so a single comparison checks count
        // and order. A state with no events expects an empty list.
        var expected = Enumerable.Repeat(perCycle, Cycles).SelectMany(x => x).ToList();
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void AChopStrikesEveryEightTenthsOfASecondAtSpeedOne()
    {
        var (scene, recorder, _) = Play(CharacterArt.Worker(), "", FigureClips.Controller, "Logging");
        // 240 steps are 4 seconds, which hold five cycles of 0.8 s and so five strikes.
        for (var i = 0; i < 60 * 4; i++) scene.Step(1f / 60f);

        var strikes = recorder.Events.Where(e => e.Name == "GatherHit").Select(e => e.Time).ToList();
        Assert.Equal(5, strikes.Count);
        // One decimal of precision absorbs the step-sized error in the recorded times.
        for (var i = 1; i < strikes.Count; i++) Assert.Equal(FigureClips.GatherCycle, strikes[i] - strikes[i - 1], 1);
    }

    [Fact]
    public void TheGallopSendsEachHoofOncePerCycle()
    {
        var (scene, recorder, animator) = Play(HorseArt.Horse(), "Horse", HorseClips.Controller, "Stand");
        animator.SetBool("Running", true);
        // The switch to the gallop is taken up in this step, and clearing afterwards keeps its
        // events out of the count.
        scene.Step(1f / 60f);
        recorder.Events.Clear();
        for (var i = 0; i < (int)(Cycles * HorseClips.RunCycle * 60f); i++) scene.Step(1f / 60f);

        var hooves = recorder.Events.Where(e => e.Name == "HorseRun").Select(e => e.Int).ToList();
        Assert.Equal(4 * Cycles, hooves.Count);
        foreach (var hoof in new[] { 1, 2, 3, 4 }) Assert.Equal(Cycles, hooves.Count(h => h == hoof));

        animator.SetBool("Running", false);
        // Half a second lets the gallop give way to standing. What is sent meanwhile is cleared,
        // and the next two seconds must be silent.
        for (var i = 0; i < 30; i++) scene.Step(1f / 60f);
        recorder.Events.Clear();
        for (var i = 0; i < 120; i++) scene.Step(1f / 60f);
        Assert.Equal("Stand", animator.CurrentStateName);
        Assert.Empty(recorder.Events);
    }

    [Fact]
    public void TheStrikeComesWithTheToolDownInFrontAndTheWindUpHasItOverhead()
    {
        var rig = CharacterArt.Woodcutter();
        var (scene, _, animator) = Play(rig, "", FigureClips.Controller, "Logging");
        var axeTip = animator.Transform.FindDeep("AxeTip")!;

        // Play is given a starting point in the clip, and a step a tenth of the usual length
        // applies the pose while hardly moving past it. The position is copied as a struct, so the
        // second Play doesn't change it.
        animator.Play("Logging", FigureClips.Strike);
        scene.Step(1f / 600f);
        var atStrike = axeTip.Position;
        animator.Play("Logging", 0.47f);
        scene.Step(1f / 600f);
        var raised = axeTip.Position;

        Assert.True(atStrike.Z > 0.4f, $"strike ahead of the figure, got {atStrike}");
        Assert.True(atStrike.Y < 0.8f, $"strike low, got {atStrike}");
        Assert.True(raised.Y > 1.1f, $"wound up overhead, got {raised}");
    }
}
