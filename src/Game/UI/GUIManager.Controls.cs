using System.Numerics;
using Timberstead.Engine.Scene;
using Timberstead.Engine.Tweening;
using Timberstead.Engine.UI;
using Timberstead.Game.Core;

namespace Timberstead.Game.UI;

// The controls hint of the main menu ("ControllerSection"): a finger that moves in the pattern of the control style.
public sealed partial class GUIManager
{
    public const string FingerObjMoveId = "fingerObjMove";
    public const string DragFourWaysAnimSeqId = "DragFourWaysAnimSeq";
    public const string HoldToPlayAnimSeqId = "HoldToPlayAnimSeq";
    public const string TextAnimFadeId = "TextAnimFade";
    public const string TextAnimScaleId = "TextAnimScale";

    /// <summary>Where the finger of the drag-four-ways hint rests and where each pass of its figure eight begins and ends.</summary>
    public static readonly Vector2 FingerRest = new(140f, -90f);

    /// <summary>The figure eight's points after the rest point; the last one is the rest point again, so the passes join.</summary>
    public static readonly Vector2[] FigureEightPoints =
    {
        new(-10f, 5f), new(-50f, -40f), new(-10f, -90f), new(140f, 5f), new(185f, -40f), new(140f, -90f),
    };

    /// <summary>Seconds of one pass of the figure eight.</summary>
    public const float FigureEightPass = 2f;

    private readonly Vector3[] _figureEight = new Vector3[6];

    // The hold-to-play title's fade-in: its completion starts the title's endless loops, so a hide must stop it.
    private Tween _titleFadeIn;

    /// <summary>Shows the controls hint in the style of <see cref="ControllerType"/> and starts its loops.</summary>
    public void InitControlsSection()
    {
        if (_controllerUi is null || _controllerUi.ActiveSelf) return;
        _controllerUi.SetActive(true);
        var finger = Child(_controllerUi, "Finger");
        var arrow = Child(_controllerUi, "Arrow");
        var text = Child(_controllerUi, "Text");
        var area = Child(_controllerUi, "Area");
        var infinity = Child(_controllerUi, "Infinity");
        var tweens = TweenSystem.Of(Scene);
        // The title fades in on every showing: a hide leaves it at alpha 0, and the canvas builds it at 1.
        var title = text?.GetComponent<Text>();
        if (title is not null) title.Color = title.Color.WithAlpha(0f);
        if (ControllerType != ControllerType.HoldToPlay) Fade(text, 1f, ControlSectionFadeInDuration);
        switch (ControllerType)
        {
            case ControllerType.DragSideWays:
                if (finger is not null)
                {
                    tweens.LocalPositionX(finger.Transform, -85f, 1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetId(FingerObjMoveId);
                }

                tweens.Sequence()
                    .Append(Fade(arrow, 1f, ControlSectionFadeInDuration))
                    .Append(Fade(finger, 1f, ControlSectionFadeInDuration));
                break;
            case ControllerType.DragFourWays:
                if (finger is not null)
                {
                    var t = finger.Transform;
                    var z = t.LocalPosition.Z;
                    t.LocalPosition = new Vector3(FingerRest, z);
                    t.LocalScale = new Vector3(1.25f);
                    for (var i = 0; i < FigureEightPoints.Length; i++) _figureEight[i] = new Vector3(FigureEightPoints[i], z);
                    tweens.LocalPath(t, _figureEight, FigureEightPass / ControllerUiFingerSpeed, resolution: 10)
                        .SetEase(Ease.Linear)
                        .SetLoops(-1, LoopType.Restart)
                        .SetId(DragFourWaysAnimSeqId);
                }

                Fade(finger, 1f, ControlSectionFadeInDuration);
                Fade(infinity, 1f, ControlSectionFadeInDuration);
                break;
            case ControllerType.TapToStart:
                break;
            case ControllerType.HoldToPlay:
                SetText(text, ControllerUiTitle);
                if (finger is not null)
                {
                    var t = finger.Transform;
                    t.LocalPosition = t.LocalPosition with { X = 35f };
                    t.LocalScale = new Vector3(1.25f);
                }

                _fingerSeq = HoldToPlaySequence(tweens, finger?.Transform, area);
                if (title is not null)
                {
                    _titleFadeIn = FadeGraphic(title, 1f, ControlSectionFadeInDuration).OnComplete(title, static x =>
                    {
                        var s = TweenSystem.Of(x.Transform);
                        s.Alpha(x, static g => g.Color, static (g, c) => g.Color = c, 0.5f, 0.5f)
                            .SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine).SetId(TextAnimFadeId);
                        s.LocalScale(x.Transform, 0.9f, 0.5f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine).SetId(TextAnimScaleId);
                    });
                }

                Fade(finger, 1f, ControlSectionFadeInDuration);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(ControllerType), ControllerType, null);
        }
    }

    /// <summary>Fades the hint out; when the finger's fade completes its loops are undone and the section is switched off.</summary>
    public void KillControlsSection()
    {
        if (_controllerUi is not { ActiveSelf: true } section) return;
        // A hide before the title has faded in would otherwise start its loops on a hidden hint, past every kill.
        _titleFadeIn.Kill();
        Fade(Child(section, "Infinity"), 0f, 0.25f);
        Fade(Child(section, "Text"), 0f, 0.25f);
        Fade(Child(section, "Area"), 0f, 0.25f);
        Fade(Child(section, "Arrow"), 0f, 0.25f);
        var finger = Fade(Child(section, "Finger"), 0f, 0.25f);
        if (finger.IsAlive) finger.OnComplete(this, static g => g.ControlsFadedOut());
        else ControlsFadedOut();
    }

    /// <summary>Puts every tween with an id back at its beginning (so its object returns to where it started) and kills it.</summary>
    public void KillObjAnimLoop(string animName)
    {
        var tweens = TweenSystem.Of(Scene);
        tweens.Restart(animName);
        tweens.Kill(animName);
    }

    private void ControlsFadedOut()
    {
        switch (ControllerType)
        {
            case ControllerType.DragSideWays:
                KillObjAnimLoop(FingerObjMoveId);
                break;
            case ControllerType.DragFourWays:
                KillObjAnimLoop(DragFourWaysAnimSeqId);
                break;
            case ControllerType.HoldToPlay:
                KillObjAnimLoop(HoldToPlayAnimSeqId);
                KillObjAnimLoop(TextAnimScaleId);
                KillObjAnimLoop(TextAnimFadeId);
                break;
            case ControllerType.TapToStart:
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(ControllerType), ControllerType, null);
        }

        _controllerUi?.SetActive(false);
    }

    /// <summary>The hold-to-play finger: press down (0.5 to 1 s) with the area pulsing out, hold, and let go (from 2.375 s); 3.125 s a pass.</summary>
    private static Sequence HoldToPlaySequence(TweenSystem tweens, Transform? finger, GameObject? area)
    {
        var seq = tweens.Sequence();
        if (finger is not null)
        {
            seq.Insert(0.5f, tweens.LocalPositionY(finger, -60f, 0.5f).SetEase(Ease.InOutSine));
            seq.Insert(0.5f, tweens.LocalRotation(finger, new Vector3(-30f, 0f, 10f), 0.5f).SetEase(Ease.InOutSine));
            seq.Insert(0.5f, tweens.LocalScale(finger, 1.15f, 0.5f).SetEase(Ease.InOutSine));
        }

        var areaImage = area?.GetComponent<Graphic>();
        if (area is not null) seq.Insert(0.5f, tweens.LocalScale(area.Transform, 1f, 1.5f).SetEase(Ease.InOutSine));
        if (areaImage is not null) seq.Insert(0.5f, AreaAlpha(tweens, areaImage, 0.75f, 1.5f));
        if (finger is not null) seq.Insert(2.375f, tweens.LocalRotation(finger, Vector3.Zero, 0.5f).SetEase(Ease.InOutSine));
        if (areaImage is not null) seq.Insert(2.375f, AreaAlpha(tweens, areaImage, 0f, 0.75f));
        if (area is not null) seq.Insert(2.375f, tweens.LocalScale(area.Transform, 1.25f, 0.75f).SetEase(Ease.InOutSine));
        if (finger is not null)
        {
            seq.Insert(2.375f, tweens.LocalPositionY(finger, -40f, 0.5f).SetEase(Ease.InOutSine));
            seq.Insert(2.375f, tweens.LocalScale(finger, 1.25f, 0.5f).SetEase(Ease.InOutSine));
        }

        // The pass lasts 3.125 s even when an element is missing.
        seq.InsertCallback(3.125f, static () => { });
        return seq.SetLoops(-1, LoopType.Restart).SetId(HoldToPlayAnimSeqId);
    }

    private static Tween AreaAlpha(TweenSystem tweens, Graphic area, float alpha, float duration) =>
        tweens.Alpha(area, static g => g.Color, static (g, c) => g.Color = c, alpha, duration).SetEase(Ease.InOutSine);
}
