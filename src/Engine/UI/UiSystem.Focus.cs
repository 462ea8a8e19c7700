using System.Numerics;
using Timberstead.Engine.Input;
using Timberstead.Engine.Mathematics;

namespace Timberstead.Engine.UI;

// The keyboard's and the gamepad's way to the buttons: one button of the visible screen holds the focus, shown by a
// ring drawn over it; arrows, the d-pad and a push of the stick move it to the nearest button that way, Tab and the shoulders in drawing
// order, and Enter, Space or the south button press it. The buttons are found the way the pointer finds them: an
// interactable button counts when it is visible and on top at its own centre, so a panel laid over a screen takes
// its buttons' turn away without any list to keep.
public sealed partial class UiSystem
{
    // Outlines grow outward from their rectangle: a white band next to the button, then a strong blue one, so the
    // ring reads on a light panel and on the dark world alike.
    private const float InnerMargin = 2f;
    private const float InnerWidth = 5f;
    private const float OuterWidth = 6f;

    private static readonly Color InnerColor = Color.White;
    private static readonly Color OuterColor = new(0.11f, 0.40f, 0.85f, 1f);

    private readonly List<Button> _navigable = new();
    private ScreenQuad _focusQuad;
    private float _focusCorner;
    private float _focusAlpha;
    private bool _focusDrawn;

    /// <summary>
    /// The button the keys and the gamepad press, or null. It is dropped when it leaves the screen (hidden, covered,
    /// no longer interactable).
    /// </summary>
    public Button? FocusedButton { get; private set; }

    /// <summary>
    /// When true, the first button of the screen takes the focus as soon as none has it (a screen whose only way on is
    /// a button). When false the focus waits for Tab, a shoulder or the back button, and the arrows stay free to steer;
    /// Tab past the last button, Backspace or the east button then give the focus back up.
    /// </summary>
    public bool AutoFocus { get; set; }

    /// <summary>The buttons the focus can move to, in drawing order, as found at the end of the last frame hooks.</summary>
    public IReadOnlyList<Button> FocusableButtons => _navigable;

    /// <summary>Puts the focus on a button (null drops it); a button that cannot take it now is refused.</summary>
    public bool Focus(Button? button)
    {
        if (button is null)
        {
            FocusedButton = null;
            return true;
        }

        FindFocusable();
        if (!_navigable.Contains(button)) return false;
        FocusedButton = button;
        return true;
    }

    private void RouteFocus()
    {
        var input = Scene.Input;
        var next = input.KeyPressed(Key.Tab) || input.KeyPressed(Key.PadRightShoulder);
        var previous = input.KeyPressed(Key.PadLeftShoulder);
        var enter = input.KeyPressed(Key.PadBack);
        var direction = Vector2.Zero;
        if (input.KeyPressed(Key.Up) || input.KeyPressed(Key.PadUp)) direction = Vector2.UnitY;
        else if (input.KeyPressed(Key.Down) || input.KeyPressed(Key.PadDown)) direction = -Vector2.UnitY;
        else if (input.KeyPressed(Key.Left) || input.KeyPressed(Key.PadLeft)) direction = -Vector2.UnitX;
        else if (input.KeyPressed(Key.Right) || input.KeyPressed(Key.PadRight)) direction = Vector2.UnitX;
        // The stick (and whatever else steers) moves the focus too, one step per push away from the middle.
        if (direction == Vector2.Zero) direction = Flick(input.SteerAxis, input.PreviousSteerAxis);
        var press = input.KeyPressed(Key.Enter) || input.KeyPressed(Key.Space) || input.KeyPressed(Key.PadSouth);
        var leave = input.KeyPressed(Key.Backspace) || input.KeyPressed(Key.PadEast);

        if (FocusedButton is null && !AutoFocus && !next && !previous && !enter) return;
        FindFocusable();
        if (FocusedButton is { } kept && !_navigable.Contains(kept)) FocusedButton = null;
        if (_navigable.Count == 0) return;

        if (FocusedButton is null)
        {
            // The key that brings the focus in only brings it in: it does not also move or press.
            if (AutoFocus || next || enter) FocusedButton = _navigable[0];
            else if (previous) FocusedButton = _navigable[^1];
            if (!AutoFocus) return;
        }

        if (!AutoFocus && leave)
        {
            FocusedButton = null;
            return;
        }

        var at = _navigable.IndexOf(FocusedButton!);
        if (next || previous)
        {
            var to = at + (next ? 1 : -1);
            // With the arrows free to steer, Tab past either end gives the focus back up.
            if (!AutoFocus && (to < 0 || to >= _navigable.Count)) FocusedButton = null;
            else FocusedButton = _navigable[(to + _navigable.Count) % _navigable.Count];
            return;
        }

        if (direction != Vector2.Zero)
        {
            FocusedButton = _navigable[Nearest(at, direction)];
            return;
        }

        if (press) FocusedButton!.Click();
    }

    private const float FlickThreshold = 0.5f;

    // A push past halfway along the axis it leans on most, from below halfway along that direction the frame before.
    private static Vector2 Flick(Vector2 now, Vector2 before)
    {
        var dir = MathF.Abs(now.X) > MathF.Abs(now.Y) ? new Vector2(MathF.Sign(now.X), 0f) : new Vector2(0f, MathF.Sign(now.Y));
        if (dir == Vector2.Zero || Vector2.Dot(now, dir) < FlickThreshold) return Vector2.Zero;
        return Vector2.Dot(before, dir) < FlickThreshold ? dir : Vector2.Zero;
    }

    // The button the arrow points at: ahead of the focused one, the nearest counting sideways distance twice; with
    // none ahead, the focus wraps round to the farthest one behind, as a list's arrows do.
    private int Nearest(int from, Vector2 direction)
    {
        var origin = CentreOf(_navigable[from]);
        var side = new Vector2(-direction.Y, direction.X);
        int best = -1, farthest = from;
        float bestCost = float.MaxValue, farthestBack = 0f;
        for (var i = 0; i < _navigable.Count; i++)
        {
            if (i == from) continue;
            var d = CentreOf(_navigable[i]) - origin;
            var ahead = Vector2.Dot(d, direction);
            var aside = MathF.Abs(Vector2.Dot(d, side));
            if (ahead > 1f)
            {
                var cost = ahead + 2f * aside;
                if (cost < bestCost)
                {
                    bestCost = cost;
                    best = i;
                }
            }
            else if (-ahead > farthestBack && aside < -ahead)
            {
                farthestBack = -ahead;
                farthest = i;
            }
        }

        return best >= 0 ? best : farthest;
    }

    private Vector2 CentreOf(Button button)
    {
        for (var i = 0; i < _hitCount; i++)
        {
            if (_hits[i].Button == button) return _hits[i].Quad.Center;
        }

        return Vector2.Zero;
    }

    private void FindFocusable()
    {
        _navigable.Clear();
        Walk(draw: false);
        for (var i = 0; i < _hitCount; i++)
        {
            ref readonly var hit = ref _hits[i];
            if (hit.Button is not { } button || !hit.Interactable || _navigable.Contains(button)) continue;
            var size = hit.Quad.ScreenSize;
            // A button still growing in from nothing is not there yet.
            if (size.X < 1f || size.Y < 1f) continue;
            var top = TopmostHit(hit.Quad.Center);
            if (top >= 0 && _hits[top].Button == button) _navigable.Add(button);
        }
    }

    private void NoteFocusQuad(ScreenQuad quad, Image? image, float alpha)
    {
        // A button made of several graphics keeps the ring round its own rectangle, the first one met.
        if (_focusDrawn) return;
        _focusDrawn = true;
        _focusQuad = quad;
        _focusCorner = image is { Shape: ImageShape.RoundedRectangle } ? image.CornerRadius : 0f;
        _focusAlpha = alpha;
    }

    private void AddFocusRing()
    {
        if (FocusedButton is not { } button) return;
        AddRing(button, InnerMargin, InnerWidth, InnerColor);
        AddRing(button, InnerMargin + InnerWidth, OuterWidth, OuterColor);
    }

    private void AddRing(Button button, float margin, float width, Color color)
    {
        var q = _focusQuad;
        // Margins are in the button's own pixels, so the ring keeps its distance when the button is scaled.
        var scale = MathF.Max(1e-3f, q.AxisX.Length());
        var m = margin / scale;
        ref var item = ref _drawList.Add();
        item.Source = button.GameObject;
        item.Graphic = button.GameObject.GetComponent<Graphic>()!;
        item.IsFocusRing = true;
        item.Kind = CanvasDrawKind.Shape;
        item.Shape = ImageShape.RoundedRectangle;
        item.Quad = q with { Origin = q.Origin - q.AxisX * m - q.AxisY * m, Width = q.Width + 2f * m, Height = q.Height + 2f * m };
        item.CornerRadius = _focusCorner + m;
        item.Color = color.WithAlpha(0f);
        item.OutlineWidth = width / scale;
        item.OutlineColor = color.WithAlpha(color.A * _focusAlpha);
    }
}
