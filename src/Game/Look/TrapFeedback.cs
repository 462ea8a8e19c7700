using System.Numerics;
using Timberstead.Engine.Mathematics;
using Timberstead.Engine.Rendering;
using Timberstead.Engine.Scene;
using Timberstead.Engine.Tweening;
using Timberstead.Game.Core;

namespace Timberstead.Game.Look;

/// <summary>
/// What a trap does where the player is looking, in the second before the woodcutter is sent back: the trap flashes
/// and sparks, snaps with its own sound, and a short text rises over the woodcutter.
/// </summary>
public static class TrapFeedback
{
    public const string Words = "OUCH!";
    public const string FlashName = "Flash";
    public const string SparksName = "Sparks";
    public const string TextName = "TrapText";

    /// <summary>Seconds the text stays: it is gone before the woodcutter is put back at the spawn.</summary>
    public const float TextSeconds = 0.95f;

    /// <summary>Seconds the trap's flash lasts.</summary>
    public const float FlashSeconds = 0.85f;

    public static readonly Color FlashColor = Color.FromHex("#FF5A3C");
    public static readonly Color TextColor = Color.FromHex("#FF6B4E");

    public static void Show(Scene scene, GameObject trap, GameObject? woodcutter, Transform? world)
    {
        RootManager.audioManager?.PlaySfx("TrapHit", 1f);
        Flash(scene, trap);
        trap.Transform.Find(SparksName)?.GameObject.GetComponent<ParticleEmitter>()?.Play();
        if (woodcutter is { IsDestroyed: false }) Rise(scene, woodcutter.Transform.Position, world);
    }

    private static void Flash(Scene scene, GameObject trap)
    {
        if (trap.Transform.Find(FlashName)?.GameObject is not { } flash || flash.GetComponent<MeshRenderer>() is not { } renderer) return;
        var material = renderer.OwnMaterial();
        var tweens = TweenSystem.Of(scene);
        tweens.KillAll(material);
        flash.Transform.KillTweens();
        // A bright flash that pulses twice as it fades and swells: it catches the eye, and is gone before the send-back.
        tweens.Value(material, 0f, 1f, FlashSeconds, static (m, t) =>
        {
            var pulse = 0.6f + 0.4f * MathF.Cos(t * MathF.PI * 4f);
            m.Color = FlashColor.WithAlpha(0.9f * (1f - t) * pulse);
        }).SetEase(Ease.Linear);
        flash.Transform.LocalScale = new Vector3(0.8f, 1f, 0.8f);
        flash.Transform.TweenLocalScale(new Vector3(1.5f, 1f, 1.5f), FlashSeconds).SetEase(Ease.OutQuad);
    }

    private static void Rise(Scene scene, Vector3 at, Transform? world)
    {
        var o = new GameObject(TextName);
        var text = o.AddComponent<WorldText>();
        text.Text = Words;
        text.Size = 0.75f;
        text.Color = TextColor;
        text.OutlineColor = Color.FromHex("#3B3350").WithAlpha(0.9f);
        scene.Add(o, at + new Vector3(0f, 2.1f, 0f), Quaternion.Identity, world);
        o.Transform.LocalScale = new Vector3(0.6f);
        o.Transform.TweenLocalScale(Vector3.One, 0.2f).SetEase(Ease.OutBack);
        o.Transform.TweenPosition(o.Transform.Position + new Vector3(0f, 0.9f, 0f), TextSeconds).SetEase(Ease.OutQuad);
        TweenSystem.Of(scene).Value(text, 1f, 0f, 0.35f, static (t, a) =>
        {
            t.Color = t.Color.WithAlpha(a);
            t.OutlineColor = t.OutlineColor.WithAlpha(0.9f * a);
        }).SetDelay(TextSeconds - 0.35f);
        scene.Destroy(o, TextSeconds);
    }
}
