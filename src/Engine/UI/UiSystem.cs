using System.Numerics;
using Timberstead.Engine.Scene;

namespace Timberstead.Engine.UI;

/// <summary>
/// Runs the screen-space interface of a scene: after the frame hooks it routes the pointer to buttons (the topmost
/// target in drawing order wins), after the late hooks it lays every canvas out and rebuilds <see cref="DrawList"/>.
/// Inactive objects, disabled graphics and anything whose alpha (with its canvas groups) is 0 are neither drawn nor hit.
/// The keys and the gamepad reach the same buttons through a focus (see <see cref="FocusedButton"/>).
/// </summary>
public sealed partial class UiSystem : SceneSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly CanvasDrawList _drawList = new();
    private Canvas[] _sorted = new Canvas[4];
    private HitTarget[] _hits = new HitTarget[64];
    private int _hitCount;
    private int _serial;

    /// <summary>What the canvases show, rebuilt at the end of every frame (after tweens and late hooks).</summary>
    public CanvasDrawList DrawList => _drawList;

    /// <summary>The button the pointer went down on and still holds, or null.</summary>
    public Button? HeldButton { get; private set; }

    /// <summary>The enabled canvases of the scene.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>True when the pointer is over something of the interface that catches it.</summary>
    public bool IsPointerOverUi => Raycast(Scene.Input.PointerPosition) is not null;

    /// <summary>The topmost object under a screen point that catches the pointer (a graphic, or a button without one), or null.</summary>
    public GameObject? Raycast(Vector2 screen)
    {
        Walk(draw: false);
        var i = TopmostHit(screen);
        return i < 0 ? null : _hits[i].Object;
    }

    /// <summary>Lays out every canvas and rebuilds the draw list now (the frame does this after the late hooks).</summary>
    public void Rebuild() => Walk(draw: true);

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        canvas.EnableSerial = ++_serial;
        _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    /// <inheritdoc />
    protected internal override void AfterFrameHooks()
    {
        RoutePointer();
        RouteFocus();
    }

    /// <inheritdoc />
    protected internal override void AfterLateHooks() => Rebuild();

    /// <inheritdoc />
    protected internal override void OnObjectDestroyed(GameObject gameObject)
    {
        if (HeldButton is not null && HeldButton.GameObject == gameObject) Release();
    }

    private void RoutePointer()
    {
        var input = Scene.Input;
        if (HeldButton is { } held && (held.IsDestroyed || !held.IsActiveAndEnabled || !held.Interactable)) Release();
        if (!input.PointerDown && !input.PointerHeld && !input.PointerUp)
        {
            if (HeldButton is not null) Release();
            return;
        }

        Walk(draw: false);
        var top = TopmostHit(input.PointerPosition);
        var button = top < 0 ? null : _hits[top].Button;
        var interactable = top >= 0 && _hits[top].Interactable;

        if (input.PointerDown)
        {
            Release();
            if (button is not null && interactable)
            {
                HeldButton = button;
                button.IsHeld = true;
            }
        }

        if (HeldButton is not { } current) return;
        var inside = button == current && interactable;
        current.IsPressed = input.PointerHeld && inside;
        if (!input.PointerUp) return;
        Release();
        if (!inside) return;
        // A click moves a focus that is showing, so the keys go on from the button last used.
        if (FocusedButton is not null) FocusedButton = current;
        current.Click();
    }

    private void Release()
    {
        if (HeldButton is null) return;
        HeldButton.IsHeld = false;
        HeldButton.IsPressed = false;
        HeldButton = null;
    }

    private int TopmostHit(Vector2 screen)
    {
        for (var i = _hitCount - 1; i >= 0; i--)
        {
            if (_hits[i].Quad.Contains(screen)) return i;
        }

        return -1;
    }

    private void Walk(bool draw)
    {
        if (draw)
        {
            _drawList.Clear();
            _focusDrawn = false;
        }

        Array.Clear(_hits, 0, _hitCount);
        _hitCount = 0;
        var n = SortCanvases();
        for (var i = 0; i < n; i++)
        {
            var canvas = _sorted[i];
            _sorted[i] = null!;
            if (!canvas.IsActiveAndEnabled) continue;
            var state = new VisitState(1f, true, true, null, Vector2.Zero, 1f);
            Visit(canvas.GameObject, Vector2.Zero, Vector2.Zero, state, draw);
        }

        if (draw && _focusDrawn) AddFocusRing();
    }

    private int SortCanvases()
    {
        var n = _canvases.Count;
        if (_sorted.Length < n) _sorted = new Canvas[Math.Max(n, _sorted.Length * 2)];
        for (var i = 0; i < n; i++)
        {
            // Insertion sort: stable, and canvases are few.
            var c = _canvases[i];
            var j = i - 1;
            while (j >= 0 && Before(c, _sorted[j]))
            {
                _sorted[j + 1] = _sorted[j];
                j--;
            }

            _sorted[j + 1] = c;
        }

        return n;

        static bool Before(Canvas a, Canvas b) => a.SortOrder != b.SortOrder ? a.SortOrder < b.SortOrder : a.EnableSerial < b.EnableSerial;
    }

    private void Visit(GameObject o, Vector2 parentSize, Vector2 parentPivot, VisitState s, bool draw)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;

        var group = o.GetComponent<CanvasGroup>();
        if (group is { Enabled: true })
        {
            s.Alpha *= group.Alpha;
            s.Interactable &= group.Interactable;
            s.BlocksRaycasts &= group.BlocksRaycasts;
        }

        if (s.Alpha <= 0f) return;

        var rect = o.GetComponent<RectTransform>();
        var size = Vector2.Zero;
        var pivot = Vector2.Zero;
        if (rect is not null)
        {
            rect.SyncWith(parentSize, parentPivot);
            var canvas = o.GetComponent<Canvas>();
            size = canvas is { Enabled: true } ? canvas.ScreenSize : rect.SizeIn(parentSize);
            pivot = rect.Pivot;
        }

        var button = o.GetComponent<Button>();
        if (button is { Enabled: true })
        {
            s.Button = button;
            if (button.IsPressed)
            {
                var p = o.Transform.Position;
                s.PressCenter = new Vector2(p.X, p.Y);
                s.PressScale = button.PressedScale;
            }
        }
        else
        {
            button = null;
        }

        var graphic = o.GetComponent<Graphic>();
        if (graphic is { Enabled: false }) graphic = null;
        if (rect is not null && (graphic is not null || button is not null))
        {
            var quad = ScreenQuad.FromLocalRect(o.Transform.LocalToWorld, -pivot * size, size);
            // The press feedback is only drawn: the hit area stays put, so a release near the edge still counts.
            if (draw && s.PressScale != 1f) quad = quad.ScaledAbout(s.PressCenter, s.PressScale);
            if (draw && button is not null && button == FocusedButton) NoteFocusQuad(quad, graphic as Image, s.Alpha);
            var alpha = graphic is null ? s.Alpha : graphic.Color.A * s.Alpha;
            if (draw)
            {
                if (graphic is not null && alpha > 0f) AddItem(graphic, quad, size, s.Alpha);
            }
            else if (s.BlocksRaycasts && (graphic is null ? button is not null : graphic.RaycastTarget && alpha > 0f))
            {
                AddHit(new HitTarget(o, quad, s.Button, s.Button is not null && s.Button.Interactable && s.Interactable));
            }
        }

        var t = o.Transform;
        for (var i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i).GameObject, size, pivot, s, draw);
    }

    private void AddItem(Graphic graphic, ScreenQuad quad, Vector2 size, float groupAlpha)
    {
        ref var item = ref _drawList.Add();
        item.Source = graphic.GameObject;
        item.Graphic = graphic;
        var color = graphic.Color;
        item.Color = color.WithAlpha(color.A * groupAlpha);
        switch (graphic)
        {
            case Image image when image.Sprite is { } sprite:
                item.Kind = CanvasDrawKind.Sprite;
                item.Sprite = sprite;
                item.Quad = image.PreserveAspect ? FitAspect(quad, sprite.Aspect) : quad;
                break;
            case Image image:
                item.Kind = CanvasDrawKind.Shape;
                item.Quad = quad;
                item.Shape = image.Shape;
                item.CornerRadius = image.Shape == ImageShape.RoundedRectangle ? image.CornerRadius : 0f;
                item.OutlineWidth = image.OutlineWidth;
                var outline = image.OutlineColor;
                item.OutlineColor = outline.WithAlpha(outline.A * groupAlpha);
                break;
            case Text text:
                var layout = text.EnsureLayout(size);
                item.Kind = CanvasDrawKind.Text;
                item.Quad = quad;
                item.SetRuns(layout.RunArray, layout.RunCount);
                item.Bold = text.Bold;
                item.Alignment = text.Alignment;
                item.VerticalAlignment = text.VerticalAlignment;
                break;
            default:
                item.Kind = CanvasDrawKind.Shape;
                item.Quad = quad;
                break;
        }
    }

    private static ScreenQuad FitAspect(ScreenQuad quad, float aspect)
    {
        if (quad.Width <= 0f || quad.Height <= 0f) return quad;
        if (quad.Width / quad.Height > aspect)
        {
            var w = quad.Height * aspect;
            return quad with { Origin = quad.ToScreen(new Vector2((quad.Width - w) * 0.5f, 0f)), Width = w };
        }

        var h = quad.Width / aspect;
        return quad with { Origin = quad.ToScreen(new Vector2(0f, (quad.Height - h) * 0.5f)), Height = h };
    }

    private void AddHit(in HitTarget hit)
    {
        if (_hitCount == _hits.Length) Array.Resize(ref _hits, _hits.Length * 2);
        _hits[_hitCount++] = hit;
    }

    private struct VisitState(float alpha, bool interactable, bool blocksRaycasts, Button? button, Vector2 pressCenter, float pressScale)
    {
        public float Alpha = alpha;
        public bool Interactable = interactable;
        public bool BlocksRaycasts = blocksRaycasts;
        public Button? Button = button;
        public Vector2 PressCenter = pressCenter;
        public float PressScale = pressScale;
    }

    private readonly record struct HitTarget(GameObject Object, ScreenQuad Quad, Button? Button, bool Interactable);
}
