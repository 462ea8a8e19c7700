using Timberstead.Engine.Animation;
using static Timberstead.Game.Content.Characters.FigureClips;

namespace Timberstead.Game.Content.Characters;

/// <summary>The horse's two clips, a gallop and a stand, switched by the animator's "Running" flag.</summary>
public static class HorseClips
{
    public const float RunCycle = 0.5f;
    public const float StandCycle = 3f;

    /// <summary>Normalised times at which each hoof touches down in the gallop, with the hoof's event number.</summary>
    public static readonly IReadOnlyList<(int Hoof, float Time)> HoofContacts = new[]
    {
        (3, 0.02f), // back left
        (4, 0.14f), // back right
        (1, 0.40f), // front left
        (2, 0.52f), // front right
    };

    private static readonly string[] Bones = { "HorseBody", "HorseNeck", "HorseTail", "HorseLegFL", "HorseLegFR", "HorseLegBL", "HorseLegBR" };
    private const int Body = 0, Neck = 1, Tail = 2, LegFL = 3, LegFR = 4, LegBL = 5, LegBR = 6;

    private static readonly Lazy<AnimatorController> Shared = new(Build);

    public static AnimatorController Controller => Shared.Value;

    /// <summary>A rotary gallop: each leg is furthest forward when its hoof lands, the back pair first.</summary>
    public static AnimationClip Run()
    {
        var clip = new AnimationClip("HorseRun", RunCycle, Bones, static (t, pose) =>
        {
            pose[LegFL].Rotation = Turn(Leg(t, 0.40f), 0f, 0f);
            pose[LegFR].Rotation = Turn(Leg(t, 0.52f), 0f, 0f);
            pose[LegBL].Rotation = Turn(Leg(t, 0.02f), 0f, 0f);
            pose[LegBR].Rotation = Turn(Leg(t, 0.14f), 0f, 0f);
            var rock = Wave(t);
            pose[Body].Rotation = Turn(5f * rock, 0f, 0f);
            pose[Body].Position.Y += 0.06f * MathF.Abs(Wave(t, 1f, 0.15f));
            pose[Neck].Rotation = Turn(-10f * rock, 0f, 0f);
            pose[Tail].Rotation = Turn(-35f + 10f * Wave(t, 2f), 0f, 0f);
        });
        foreach (var (hoof, time) in HoofContacts) clip.AddEventAtFraction(time, "HorseRun", hoof);
        return clip;
    }

    public static AnimationClip Stand() => new("HorseStand", StandCycle, Bones, static (t, pose) =>
    {
        pose[Body].Position.Y += 0.008f * Wave(t);
        pose[Neck].Rotation = Turn(4f * Wave(t, 1f, 0.3f), 3f * Wave(t, 1f), 0f);
        pose[Tail].Rotation = Turn(-8f, 0f, 14f * Wave(t, 2f));
    });

    // Forward (negative x) at its own contact time, back half a cycle later.
    private static float Leg(float t, float contact) => -32f * MathF.Cos(MathF.Tau * (t - contact));

    private static AnimatorController Build()
    {
        var controller = new AnimatorController("Horse");
        controller.AddState("Stand", Stand());
        controller.AddState("Run", Run());
        controller.DefaultState = controller.FindState("Stand");
        controller.AddTransition("Stand", "Run").WhenBool("Running", true).WithFade(0.1f);
        controller.AddTransition("Run", "Stand").WhenBool("Running", false).WithFade(0.2f);
        return controller;
    }
}
