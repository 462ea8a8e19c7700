using System.Numerics;
using Timberstead.Engine.Mathematics;
using Timberstead.Engine.Rendering;
using Timberstead.Engine.Scene;
using Timberstead.Engine.Tweening;
using Timberstead.Game.Carrying;
using Timberstead.Game.Core;

namespace Timberstead.Game.Look;

/// <summary>The backpack has just filled: "FULL" pops up over the stack with a sound, and the HUD's counters pulse.</summary>
public static class BackpackFullFeedback
{
    public const string Words = "FULL";
    public const string TextName = "FullText";

    /// <summary>Seconds the pop stays over the stack.</summary>
    public const float Seconds = 1.6f;

    public static readonly Color TextColor = Color.FromHex("#FFE066");

    public static void Show(CharCollecter collecter)
    {
        var scene = collecter.Scene;
        RootManager.audioManager?.PlaySfx("BackpackFull", 1f);
        RootManager.uiManager?.PulseResourceCounters();

        var root = collecter.Transform;
        var old = root.Find(TextName);
        if (old is not null) scene.Destroy(old.GameObject);

        // Over the top of the stack, which stands behind the woodcutter.
        var backpack = collecter.backpack?.Transform;
        var stackTop = backpack is null ? 2.4f : backpack.Position.Y - root.Position.Y + collecter.maxCarryPerColumn * CharCollecter.SlotSpacing + 0.45f;
        var o = new GameObject(TextName, root);
        o.Transform.LocalPosition = new Vector3(0f, stackTop, -0.3f);
        var text = o.AddComponent<WorldText>();
        text.Text = Words;
        text.Size = 0.7f;
        text.Color = TextColor;
        text.OutlineColor = Color.FromHex("#3B3350").WithAlpha(0.9f);

        var t = o.Transform;
        t.LocalScale = new Vector3(0.2f);
        t.TweenLocalScale(Vector3.One, 0.3f).SetEase(Ease.OutBack);
        t.TweenLocalPositionY(stackTop + 0.4f, Seconds).SetEase(Ease.OutQuad);
        // The outline fades with the letters, or they would end as dark shapes.
        TweenSystem.Of(scene).Value(text, 1f, 0f, 0.4f, static (x, a) =>
        {
            x.Color = x.Color.WithAlpha(a);
            x.OutlineColor = x.OutlineColor.WithAlpha(0.9f * a);
        }).SetDelay(Seconds - 0.4f);
        scene.Destroy(o, Seconds);
    }
}
