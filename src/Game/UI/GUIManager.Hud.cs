using System.Collections;
using System.Globalization;
using System.Numerics;
using Timberstead.Engine.Mathematics;
using Timberstead.Engine.Rendering;
using Timberstead.Engine.Scene;
using Timberstead.Engine.Timing;
using Timberstead.Engine.Tweening;
using Timberstead.Engine.UI;
using Timberstead.Game.Core;

namespace Timberstead.Game.UI;

// The in-game HUD: the wood and stone counters, the coin counter and its flying icons, the pop text and the
// floating amount text.
public sealed partial class GUIManager
{
    public const string CollectibleOrvaneObjName = "CollectibleOrvane3D";
    public const string CollectibleTextWoodObjName = "CollectibleTextWood";
    public const string CollectibleTextStoneObjName = "CollectibleTextStone";
    public const string CollectibleIconWoodObjName = "CollectibleIconWood";
    public const string CollectibleIconStoneObjName = "CollectibleIconStone";
    public const string CollectedAmountTextObjName = "CollectedAmountText";
    public const string PopTextSeqId = "popTextSeq";
    public const string FloatIntroId = "FloatIntro";
    public const string FloatOutroId = "FloatOutro";

    /// <summary>Seconds the floating amount text stays after its last addition before it hides.</summary>
    public const float FloatingTextStay = 1.75f;

    private static readonly Color FlashGain = new(0f, 1f, 0f, 1f);
    private static readonly Color FlashLoss = Color.White.WithAlpha(0.35f);

    // Coin icons whose flight has ended, switched off and kept for the next coin instead of a new copy each time.
    private readonly Stack<CoinIcon> _idleCoinIcons = new();

    private RoutineHandle _killPopTextCall;
    private RoutineHandle _floatingTextCompleteCall;

    /// <summary>Hands over the woodcutter of a new level set-up; the wood and stone counters start again at 0.</summary>
    public void SetPlayer(Transform player)
    {
        _playerTransform = player;
        ResetResourceCounters();
    }

    /// <summary>Writes 0 into the wood and stone counters (each level set-up starts with an empty backpack).</summary>
    public void ResetResourceCounters()
    {
        var group = Child(_collectibleUi, CollectibleOrvaneObjName);
        foreach (var name in ResourceTextNames)
        {
            if (Child(group, name)?.GetComponent<Text>() is not { } text) continue;
            TweenSystem.Of(Scene).CompleteAll(text);
            text.Content = "0";
        }
    }

    private static readonly string[] ResourceTextNames = { CollectibleTextWoodObjName, CollectibleTextStoneObjName };

    /// <summary>Adds an amount to the wood or stone counter with a flash: green for a gain, faded white for a loss.</summary>
    public void UpdateGUIResource(ResourceType resourceType, int amount)
    {
        var group = Child(_collectibleUi, CollectibleOrvaneObjName);
        string textName, iconName;
        switch (resourceType)
        {
            case ResourceType.Gold:
                return;
            case ResourceType.Stone:
                textName = CollectibleTextStoneObjName;
                iconName = CollectibleIconStoneObjName;
                break;
            case ResourceType.Wood:
                textName = CollectibleTextWoodObjName;
                iconName = CollectibleIconWoodObjName;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(resourceType), resourceType, null);
        }

        var tweens = TweenSystem.Of(Scene);
        var text = Child(group, textName)?.GetComponent<Text>();
        // Read before anything changes, so that a counter that holds no whole number leaves everything as it was.
        var value = text is null ? 0 : IntegerValue(text.Content);
        if (Child(group, iconName) is { } icon)
        {
            tweens.LocalScale(icon.Transform, 0.47f, 0.5f).From(0.65f);
        }

        if (text is null) return;
        tweens.Color(text, static t => t.Color, static (t, c) => t.Color = c, Color.White, 0.5f).From(amount > 0 ? FlashGain : FlashLoss);
        text.Content = Decimal(value + amount);
    }

    /// <summary>
    /// A coin flight: the counter counts up by the amount after a pause, and (for a positive amount) one icon clone
    /// scatters from the start point and flies to the HUD's coin icon. <paramref name="textActive"/> has no effect.
    /// </summary>
    public void AddCollectibleToUI(int amountToAdd, float iconSpreadFactor, float animSpeedMultiplier, bool textActive, bool centerPlayer, Vector3 fromPosition)
    {
        var counter = _collectibleUiText?.GetComponent<Text>();
        var k = animSpeedMultiplier;
        if (counter is not null)
        {
            var tweens = TweenSystem.Of(Scene);
            tweens.CompleteAll(counter);
            var v = IntegerValue(counter.Content);
            tweens.Int(counter, static t => IntegerValue(t.Content), static (t, n) => t.Content = Decimal(n), v + amountToAdd, 0.75f / k)
                .From(v)
                .SetDelay(0.75f / k);
        }

        FlyCoinIcons(Math.Min(amountToAdd, MaxIconAmount), iconSpreadFactor, k, centerPlayer, fromPosition);
    }

    /// <summary>
    /// A coin flight that ends on a total: the counter counts up to <paramref name="total"/> after the pause (never
    /// down: a counter already there stays), and one icon flies when <paramref name="icons"/> is positive.
    /// </summary>
    public void AddCollectibleToUITotal(int total, int icons, float iconSpreadFactor, float animSpeedMultiplier, Vector3 fromPosition, float delay = -1f)
    {
        var k = animSpeedMultiplier;
        if (_collectibleUiText?.GetComponent<Text>() is { } counter)
        {
            var tweens = TweenSystem.Of(Scene);
            tweens.CompleteAll(counter);
            var v = IntegerValue(counter.Content);
            if (total > v)
            {
                tweens.Int(counter, static t => IntegerValue(t.Content), static (t, n) => t.Content = Decimal(n), total, 0.75f / k)
                    .From(v)
                    .SetDelay(delay < 0f ? 0.75f / k : delay);
            }
        }

        FlyCoinIcons(Math.Min(icons, MaxIconAmount), iconSpreadFactor, k, false, fromPosition);
    }

    /// <summary>The coin counter's value as it stands (its running count included).</summary>
    public int CoinCounterValue => _collectibleUiText?.GetComponent<Text>() is { } counter ? IntegerValue(counter.Content) : 0;

    private void FlyCoinIcons(int icons, float iconSpreadFactor, float k, bool centerPlayer, Vector3 fromPosition)
    {
        var template = Child(_collectibleUi, CollectibleUiIconObjName);
        var playerPoint = _playerTransform is { } p && !p.GameObject.IsDestroyed ? p.Position : Vector3.Zero;
        var start = centerPlayer ? ScreenPointOf(playerPoint) : fromPosition;
        start.Y += 100f;
        audioManager?.PlaySfx("CoinCollect", 1f);

        if (template is null || _collectibleUi is null) return;
        var tweens = TweenSystem.Of(Scene);
        for (var i = 0; i < icons; i++)
        {
            var icon = TakeCoinIcon(template, _collectibleUi.Transform);
            var clone = icon.Icon;
            clone.Transform.LocalRotation = Quaternion.Identity;
            clone.Transform.Position = start;
            clone.Transform.LocalScale *= 0.1f;
            var target = template.Transform.Position;
            var dx = Scene.Random.Range(iconSpreadFactor, iconSpreadFactor / 3f);
            var dy = Scene.Random.Range(iconSpreadFactor, iconSpreadFactor / 3f);
            var t = Scene.Random.Range(0.375f, 0.75f) / k;
            tweens.Sequence()
                .Append(tweens.LocalScale(clone.Transform, 0.85f, t).SetEase(Ease.OutSine))
                .Join(tweens.Position(clone.Transform, new Vector3(start.X + dx, start.Y + dy, start.Z), t).SetEase(Ease.OutSine))
                .Append(tweens.Position(clone.Transform, target, t).SetEase(Ease.OutSine))
                .SetTarget(clone)
                .OnComplete(icon, static i => i.Owner.CoinIconArrived(i));
        }
    }

    /// <summary>Bounces the coin counter's background and icon.</summary>
    public void CollectibleUpdatedAnim()
    {
        Bounce(_collectibleUiBg?.Transform, 1.25f, 0.25f);
        Bounce(_collectibleUiIcon?.Transform, 1.25f, 0.25f);
    }

    public void InitCollectibleOrvane()
    {
        if (_collectibleUi is { ActiveSelf: false }) _collectibleUi.SetActive(true);
        // At the main menu the coin counter shows the stored total (the level's coins were credited when it ended).
        if (_collectibleUiText?.GetComponent<Text>() is { } counter)
        {
            TweenSystem.Of(Scene).CompleteAll(counter);
            counter.Content = Decimal(_currentCoinAmount);
        }
    }

    public void KillCollectibleOrvane()
    {
        if (_collectibleUi is { ActiveSelf: true }) _collectibleUi.SetActive(false);
    }

    /// <summary>Shows the collectible section with the coin counter faded in at the cached coin count.</summary>
    public void InitCollectibleSection()
    {
        if (_collectibleUi is null || _collectibleUi.ActiveSelf) return;
        _collectibleUi.SetActive(true);
        SetText(_collectibleUiText, Decimal(_currentCoinAmount));
        Fade(_collectibleUiBg, 1f, UiNotSpecificAnimDuration);
        Fade(_collectibleUiIcon, 1f, UiNotSpecificAnimDuration);
        Fade(_collectibleUiText, 1f, UiNotSpecificAnimDuration);
    }

    /// <summary>Fades the coin counter out and then hides the collectible section.</summary>
    public void KillCollectibleSection()
    {
        if (_collectibleUi is not { ActiveSelf: true } section) return;
        Fade(_collectibleUiBg, 0f, UiNotSpecificAnimDuration);
        Fade(_collectibleUiIcon, 0f, UiNotSpecificAnimDuration);
        FadeThenHide(_collectibleUiText, UiNotSpecificAnimDuration, section);
    }

    public void ResetCoinNumerator(int amount)
    {
        if (_collectibleUi is not { ActiveSelf: true }) return;
        if (_collectibleUiText?.GetComponent<Text>() is not { } counter) return;
        TweenSystem.Of(Scene).CompleteAll(counter);
        counter.Content = Decimal(amount);
    }

    /// <summary>
    /// Shows a text in the middle of the screen (a random success word when none is given). A repeating pop text
    /// plays its own grow, hold and hide; otherwise the text grows in once and hides <see cref="_popTextDuration"/>
    /// after the last call.
    /// </summary>
    public void PopText(string? popText, bool repeatAnim, string textColor)
    {
        popText ??= SuccessTexts[Scene.Random.Range(0, SuccessTexts.Length)];
        if (popupText is not { } text) return;
        text.Color = Color.FromHex(textColor);
        text.Content = popText;
        var tweens = TweenSystem.Of(Scene);
        if (repeatAnim)
        {
            tweens.Kill(PopTextSeqId);
            tweens.Sequence()
                .Append(tweens.LocalScale(text.Transform, 1f, 0.5f).From(1.5f).SetEase(Ease.InOutCubic))
                .Join(FadeText(tweens, text, 1f, 0.5f).From(0f).SetEase(Ease.InOutCubic))
                .Append(FadeText(tweens, text, 1f, 1f).From(1f))
                .SetId(PopTextSeqId)
                .OnComplete(text, static t =>
                {
                    var s = TweenSystem.Of(t.Transform);
                    FadeText(s, t, 0f, 0.5f);
                    s.LocalScale(t.Transform, 0f, 0.5f);
                });
            return;
        }

        if (!_popTextOnGoing)
        {
            tweens.LocalScale(text.Transform, 1f, 0.5f).From(1.5f).SetEase(Ease.InOutCubic);
            FadeText(tweens, text, 1f, 0.5f).From(0f).SetEase(Ease.InOutCubic);
            _popTextOnGoing = true;
        }

        _killPopTextCall.Stop();
        _killPopTextCall = StartRoutine(CallLater(this, static g => g.KillPopText(), _popTextDuration));
    }

    public void KillPopText()
    {
        if (popupText is { } text)
        {
            var tweens = TweenSystem.Of(Scene);
            FadeText(tweens, text, 0f, 0.5f);
            tweens.LocalScale(text.Transform, 0f, 0.5f);
        }

        _popTextOnGoing = false;
    }

    /// <summary>
    /// Shows a signed amount beside a world point, or adds to the amount already showing (with a bounce); the text
    /// hides <see cref="FloatingTextStay"/> seconds after the last addition.
    /// </summary>
    public void AddFloatingText(float amountToAdd, float textAnimDuration, Vector3 textStartPos)
    {
        if (Child(_collectibleUi, CollectedAmountTextObjName)?.GetComponent<Text>() is not { } text) return;
        var old = IntegerValue(text.Content.Replace("-", "", StringComparison.Ordinal));
        var tweens = TweenSystem.Of(Scene);
        var transform = text.Transform;
        float value;
        _floatingTextCompleteCall.Stop();
        _floatingTextCompleteCall = StartRoutine(CallLater(this, static g => g.FloatingTextComplete(), FloatingTextStay));
        if (_floatingTextOnGoing)
        {
            Bounce(transform, 1.35f, 0.25f);
            value = old + amountToAdd;
        }
        else
        {
            var q = ScreenPointOf(textStartPos);
            Bounce(transform, 1.35f, 0.25f);
            transform.Position = new Vector3(q.X + 50f, q.Y, q.Z);
            tweens.Sequence()
                .Append(tweens.PositionY(transform, transform.Position.Y + 50f, textAnimDuration))
                .Join(FadeText(tweens, text, 1f, textAnimDuration))
                .SetId(FloatIntroId);
            _floatingTextOnGoing = true;
            value = amountToAdd;
        }

        text.Content = value < 0f ? Number(value) : "+" + Number(value);
    }

    public void FloatingTextComplete()
    {
        if (Child(_collectibleUi, CollectedAmountTextObjName)?.GetComponent<Text>() is not { } text)
        {
            _floatingTextOnGoing = false;
            return;
        }

        var tweens = TweenSystem.Of(Scene);
        tweens.Sequence()
            .Append(FadeText(tweens, text, 0f, 0.35f))
            .Join(tweens.PositionY(text.Transform, text.Transform.Position.Y + 50f, 0.35f))
            .SetId(FloatOutroId)
            .OnComplete(this, static g => g._floatingTextOnGoing = false);
    }

    private void CoinIconArrived(CoinIcon icon)
    {
        CollectibleUpdatedAnim();
        icon.Icon.SetActive(false);
        _idleCoinIcons.Push(icon);
    }

    /// <summary>A coin icon to fly, as a fresh copy of the HUD's icon would be: drawn last, in the icon's pose and tint.</summary>
    private CoinIcon TakeCoinIcon(GameObject template, Transform parent)
    {
        while (_idleCoinIcons.Count > 0)
        {
            var icon = _idleCoinIcons.Pop();
            if (icon.Icon.IsDestroyed) continue;
            var t = icon.Icon.Transform;
            var from = template.Transform;
            if (t.Parent != parent) t.SetParent(parent, false);
            else t.SetAsLastSibling();
            t.SetLocalPositionAndRotation(from.LocalPosition, from.LocalRotation);
            t.LocalScale = from.LocalScale;
            if (icon.Image is not null && template.GetComponent<Image>() is { } look) icon.Image.Color = look.Color;
            icon.Icon.SetActive(true);
            return icon;
        }

        var copy = Scene.Clone(template, parent);
        return new CoinIcon(this, copy, copy.GetComponent<Image>());
    }

    /// <summary>A flying coin icon with what its arrival needs, handed to the flight's completion without boxing.</summary>
    private sealed class CoinIcon(GUIManager owner, GameObject icon, Image? image)
    {
        public readonly GUIManager Owner = owner;
        public readonly GameObject Icon = icon;
        public readonly Image? Image = image;
    }

    /// <summary>A camera's screen point of a world point (x, y in logical pixels, z the depth); the point itself without a camera.</summary>
    private Vector3 ScreenPointOf(Vector3 world)
    {
        var camera = _mainCamera is { IsDestroyed: false } o ? o.GetComponent<Camera>() : null;
        return camera?.WorldToScreenPoint(world) ?? world;
    }

    /// <summary>Completes the tweens on a transform, then its scale jumps by a factor and returns to where it stands over a time.</summary>
    private void Bounce(Transform? transform, float jump, float duration)
    {
        if (transform is null) return;
        var tweens = TweenSystem.Of(Scene);
        tweens.CompleteAll(transform);
        tweens.LocalScale(transform, transform.LocalScale, duration).From(new Vector3(jump));
    }

    private static Tween FadeText(TweenSystem tweens, Text text, float alpha, float duration) =>
        tweens.Alpha(text, static t => t.Color, static (t, c) => t.Color = c, alpha, duration);

    /// <summary>Fades an object's graphic to 0 and hides a section when it completes (at once when there is nothing to fade).</summary>
    private void FadeThenHide(GameObject? faded, float duration, GameObject section)
    {
        var fade = Fade(faded, 0f, duration);
        if (fade.IsAlive) fade.OnComplete(section, static s => s.SetActive(false));
        else section.SetActive(false);
    }

    /// <summary>A delayed call by name: the handle of its routine cancels it before it runs.</summary>
    private static IEnumerator CallLater(GUIManager owner, Action<GUIManager> action, float seconds)
    {
        if (seconds > 0f) yield return Wait.ForSeconds(seconds);
        action(owner);
    }

    /// <summary>The integer value of a counter text (an optional leading sign); a text without one fails with a format error.</summary>
    internal static int IntegerValue(string text) => int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
