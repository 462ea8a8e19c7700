using System.Numerics;
using Timberstead.Engine.Mathematics;
using Timberstead.Engine.Tweening;
using Timberstead.Engine.UI;

namespace Timberstead.Game.UI;

// The HUD's answer to a full backpack: the wood and stone counters pulse, so the eye goes to the load.
public sealed partial class GUIManager
{
    public const string CountersPulseId = "CountersPulse";

    /// <summary>The colour the counters flash when the backpack is full.</summary>
    public static readonly Color FullFlash = Color.FromHex("#FFE066");

    /// <summary>Pulses the wood and stone counters and their icons three times.</summary>
    public void PulseResourceCounters()
    {
        var group = Child(_collectibleUi, CollectibleOrvaneObjName);
        if (group is null) return;
        var tweens = TweenSystem.Of(Scene);
        tweens.Kill(CountersPulseId);
        foreach (var name in (ReadOnlySpan<string>)[CollectibleTextWoodObjName, CollectibleTextStoneObjName])
        {
            if (Child(group, name) is not { } counter) continue;
            var t = counter.Transform;
            t.LocalScale = Vector3.One;
            tweens.LocalScale(t, 1.3f, 0.18f).SetEase(Ease.OutQuad).SetLoops(6, LoopType.Yoyo).SetId(CountersPulseId);
            if (counter.GetComponent<Text>() is { } text)
            {
                tweens.Color(text, static x => x.Color, static (x, c) => x.Color = c, Color.White, 1.1f).From(FullFlash).SetId(CountersPulseId);
            }
        }
    }
}
