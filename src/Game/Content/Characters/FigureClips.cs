using System.Numerics;
using Timberstead.Engine.Animation;

namespace Timberstead.Game.Content.Characters;

/// <summary>
/// The clips and the controller of the chunky figures (the woodcutter and the workers): idle, running, chopping,
/// mining, hammering and riding, each a pose function over the rig's bones, with the events the game listens for.
/// Angles are degrees in each bone's own frame: a negative x turn swings a hanging limb forward, a positive x turn
/// leans the body forward.
/// </summary>
public static class FigureClips
{
    /// <summary>Seconds of one chop or one mine cycle at speed 1: one strike each.</summary>
    public const float GatherCycle = 0.8f;

    public const float RunCycle = 0.5f;
    public const float IdleCycle = 2f;
    public const float BuildCycle = 0.5f;
    public const float RideCycle = 0.5f;

    /// <summary>Normalised times of the swing's start, the strike and the swing's end in a chop or mine cycle.</summary>
    public const float SwingStart = 0.5f, Strike = 0.62f, SwingEnd = 0.72f;

    /// <summary>Normalised times of the left and right foot contacts in the running cycle.</summary>
    public const float LeftStep = 0.25f, RightStep = 0.75f;

    /// <summary>How far the seated figure sinks below its own origin's rest height, to sit on the saddle's pad.</summary>
    public const float SeatDrop = 0.15f;

    // "" is the model object itself: naming it makes every clip hold it at rest, so a strike's look-at never lingers.
    private static readonly string[] Bones = { "", "Body", "Head", "ArmL", "ArmR", "LegL", "LegR", "Axe", "Pickaxe" };
    private const int Body = 1, Head = 2, ArmL = 3, ArmR = 4, LegL = 5, LegR = 6, Axe = 7, Pickaxe = 8;

    private static readonly Lazy<AnimatorController> Shared = new(Build);

    /// <summary>The one controller every figure shares; its states hold no playback of their own.</summary>
    public static AnimatorController Controller => Shared.Value;

    /// <summary>The trigger that enters each state, as the character animator names them.</summary>
    public static readonly IReadOnlyList<(string Trigger, string State)> Triggers = new[]
    {
        ("Idle", "Idle"), ("Running", "Running"), ("Building", "Building"),
        ("Mounted", "Mounted"), ("Mining", "Mining"), ("Logging", "Logging"),
    };

    public static AnimationClip Idle() => new("Idle", IdleCycle, Bones, static (t, pose) =>
    {
        var b = Wave(t);
        pose[Body].Position.Y += 0.012f * b;
        pose[Body].Rotation = Turn(1.5f * b, 0f, 0f);
        pose[Head].Rotation = Turn(-2f * b, 6f * Wave(t, 1f, 0.2f), 0f);
        pose[ArmL].Rotation = Turn(2f * b, 0f, -4f - 2f * b);
        pose[ArmR].Rotation = Turn(-2f * b, 0f, 4f + 2f * b);
    });

    public static AnimationClip Running() => new AnimationClip("Running", RunCycle, Bones, static (t, pose) =>
        {
            var s = Wave(t);
            // Lowest at each foot contact, highest between them.
            pose[Body].Position.Y += 0.045f * (1f - MathF.Abs(s));
            pose[Body].Rotation = Turn(10f, 7f * s, 0f);
            pose[Head].Rotation = Turn(-7f, -5f * s, 0f);
            pose[ArmL].Rotation = Turn(42f * s, 0f, -8f);
            pose[ArmR].Rotation = Turn(-42f * s, 0f, 8f);
            pose[LegL].Rotation = Turn(-38f * s, 0f, 0f);
            pose[LegR].Rotation = Turn(38f * s, 0f, 0f);
        })
        .AddEventAtFraction(LeftStep, "FeetTouch", 1)
        .AddEventAtFraction(RightStep, "FeetTouch", 2);

    public static AnimationClip Logging() => GatherClip("Logging", Axe, strikeAngle: -50f, lean: 8f, trail: "Axe", node: "Tree");

    public static AnimationClip Mining() => GatherClip("Mining", Pickaxe, strikeAngle: -32f, lean: 14f, trail: "PickAxe", node: "Stone");

    /// <summary>Hammering at a site: crouched, the right fist knocking fast, the left hand steadying.</summary>
    public static AnimationClip Building() => new("Building", BuildCycle, Bones, static (t, pose) =>
    {
        // A quick drop onto the block at 0.35, then a slower lift.
        var hit = t < 0.35f ? Square(t / 0.35f) : 1f - (t - 0.35f) / 0.65f;
        pose[Body].Position.Y -= 0.06f + 0.01f * hit;
        pose[Body].Rotation = Turn(16f + 3f * hit, -8f, 0f);
        pose[Head].Rotation = Turn(12f, 6f, 0f);
        pose[ArmR].Rotation = Turn(-110f + 60f * hit, 0f, 6f);
        pose[ArmL].Rotation = Turn(-50f, 0f, 12f);
        pose[LegL].Rotation = Turn(-32f, 0f, -4f);
        pose[LegR].Rotation = Turn(22f, 0f, 4f);
    });

    /// <summary>Seated astride the saddle, hands on the reins, bouncing with the gait.</summary>
    public static AnimationClip Mounted() => new("Mounted", RideCycle, Bones, static (t, pose) =>
    {
        var bounce = MathF.Abs(Wave(t, 1f));
        pose[Body].Position.Y += -SeatDrop + 0.02f * bounce;
        pose[LegL].Position.Y += -SeatDrop + 0.02f * bounce;
        pose[LegR].Position.Y += -SeatDrop + 0.02f * bounce;
        pose[Body].Rotation = Turn(6f - 3f * bounce, 0f, 0f);
        pose[Head].Rotation = Turn(-6f + 3f * bounce, 0f, 0f);
        pose[ArmL].Rotation = Turn(-48f, 0f, 14f);
        pose[ArmR].Rotation = Turn(-48f, 0f, -14f);
        pose[LegL].Rotation = Turn(-72f, 0f, -32f);
        pose[LegR].Rotation = Turn(-72f, 0f, 32f);
    });

    /// <summary>
    /// One overhead strike with both hands: a slow wind-up over the head, a short pause, a fast swing down to the strike,
    /// then a settle back to the ready pose. The tool is turned in the hand so its handle extends the arms and its blade
    /// leads the downswing.
    /// </summary>
    private static AnimationClip GatherClip(string name, int tool, float strikeAngle, float lean, string trail, string node)
    {
        const float ready = -55f, raised = -165f;
        var toolGrip = Turn(90f, 0f, 180f);
        var clip = new AnimationClip(name, GatherCycle, Bones, (t, pose) =>
        {
            float arm;
            if (t < 0.45f) arm = Lerp(ready, raised, Smooth(t / 0.45f));
            else if (t < SwingStart) arm = raised;
            else if (t < Strike) arm = Lerp(raised, strikeAngle, Square((t - SwingStart) / (Strike - SwingStart)));
            else arm = Lerp(strikeAngle, ready, Smooth((t - Strike) / (1f - Strike)));

            // 0 with the tool raised, 1 at the strike: the body follows the swing.
            var follow = (arm - raised) / (strikeAngle - raised);
            pose[Body].Rotation = Turn(-5f + (lean + 5f) * follow, 0f, 0f);
            pose[Body].Position.Y -= 0.04f * follow;
            pose[Head].Rotation = Turn(-0.5f * lean * follow, 0f, 0f);
            pose[ArmR].Rotation = Turn(arm, 0f, -14f);
            pose[ArmL].Rotation = Turn(arm + 6f, 0f, 14f);
            pose[LegL].Rotation = Turn(-14f, 0f, -3f);
            pose[LegR].Rotation = Turn(12f, 0f, 3f);
            pose[tool].Rotation = toolGrip;
        });
        return clip
            .AddEventAtFraction(SwingStart, "TrailEventCall", 1, trail)
            .AddEventAtFraction(Strike, "GatherHit", 0, node)
            .AddEventAtFraction(SwingEnd, "TrailEventCall", 0, trail);
    }

    private static AnimatorController Build()
    {
        var controller = new AnimatorController("Figure");
        controller.AddState("Idle", Idle());
        controller.AddState("Running", Running());
        controller.AddState("Building", Building());
        controller.AddState("Mounted", Mounted());
        controller.AddState("Mining", Mining());
        controller.AddState("Logging", Logging());
        controller.DefaultState = controller.FindState("Idle");
        foreach (var (trigger, state) in Triggers)
        {
            // Into the riding pose without a blend: the figure is already being carried to the seat.
            controller.AddAnyStateTransition(state).WhenTrigger(trigger).WithFade(state == "Mounted" ? 0f : 0.12f);
        }

        return controller;
    }

    internal static float Wave(float t, float cycles = 1f, float phase = 0f) => MathF.Sin(MathF.Tau * (t * cycles + phase));

    internal static Quaternion Turn(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * Deg, x * Deg, z * Deg);

    internal static float Lerp(float a, float b, float u) => a + (b - a) * u;

    internal static float Smooth(float u) => u * u * (3f - 2f * u);

    internal static float Square(float u) => u * u;

    private const float Deg = MathF.PI / 180f;
}
