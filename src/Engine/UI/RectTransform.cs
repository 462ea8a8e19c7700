using System.Numerics;
using Timberstead.Engine.Platform;
using Timberstead.Engine.Scene;

namespace Timberstead.Engine.UI;

/// <summary>
/// The rectangle of an interface element inside its parent's rectangle: anchors (fractions of the parent), a pivot
/// (fraction of its own size), the pivot's offset from the anchors and the size beyond the anchors' span.
/// The object's transform stays the truth for position, rotation (about z) and scale, so transform tweens move
/// elements; the anchored position is kept when the parent's rectangle changes size.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f);
    private Vector2 _anchorMax = new(0.5f);
    private Vector2 _pivot = new(0.5f);
    private Vector2 _sizeDelta = new(100f);
    private Vector2 _anchored;
    private Vector2 _reference;
    private Vector2 _lastLocal;
    private bool _synced;

    /// <summary>The lower-left anchor, as fractions of the parent's rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set
        {
            EnsureSynced();
            _anchorMin = value;
            EnsureSynced();
        }
    }

    /// <summary>The upper-right anchor, as fractions of the parent's rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set
        {
            EnsureSynced();
            _anchorMax = value;
            EnsureSynced();
        }
    }

    /// <summary>The point of the rectangle that is placed and turned about, as fractions of its own size.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            EnsureSynced();
            _pivot = value;
            EnsureSynced();
        }
    }

    /// <summary>The size beyond the span of the anchors (for point anchors: the size itself).</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => _sizeDelta = value;
    }

    /// <summary>The pivot's offset from the anchors' reference point, in the parent's local pixels.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            EnsureSynced();
            return _anchored;
        }
        set
        {
            EnsureSynced();
            _anchored = value;
            WriteLocal(_reference + value);
        }
    }

    /// <summary>The offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var max = OffsetMax;
            _sizeDelta = max - value;
            AnchoredPosition = value + _sizeDelta * _pivot;
        }
    }

    /// <summary>The offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var min = OffsetMin;
            _sizeDelta = value - min;
            AnchoredPosition = min + _sizeDelta * _pivot;
        }
    }

    /// <summary>The rectangle's own width and height in its local pixels (before its scale).</summary>
    public Vector2 Size
    {
        get
        {
            if (CanvasOf(GameObject) is { } canvas) return canvas.ScreenSize;
            var parent = ParentRect;
            return parent is null ? _sizeDelta : SizeIn(parent.Size);
        }
    }

    /// <summary>The rectangle in its own local space, relative to the pivot (before rotation and scale).</summary>
    public ScreenRect LocalRect
    {
        get
        {
            var size = Size;
            return new ScreenRect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Where the rectangle lands on screen, after anchors, pivot, rotation and scale of it and its ancestors.</summary>
    public ScreenQuad Quad
    {
        get
        {
            EnsureSynced();
            var size = Size;
            return ScreenQuad.FromLocalRect(Transform.LocalToWorld, -_pivot * size, size);
        }
    }

    /// <summary>The axis-aligned screen rectangle around <see cref="Quad"/>.</summary>
    public ScreenRect ScreenRect => Quad.Bounds;

    /// <summary>The pivot's point on screen. Setting it moves the element there, keeping its depth.</summary>
    public Vector2 ScreenPosition
    {
        get
        {
            EnsureSynced();
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
        set => SetScreenPosition(value);
    }

    /// <summary>The direct parent's rectangle, or null when the parent has none (it then counts as a point at the parent's origin).</summary>
    public RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>Puts the pivot at a screen point (an icon flying to a counter), keeping the element's depth.</summary>
    public void SetScreenPosition(Vector2 screen)
    {
        EnsureSynced();
        var z = Transform.Position.Z;
        SetScreenPosition(new Vector3(screen, z));
    }

    /// <summary>Puts the pivot at a screen point with a depth (a camera's screen point can be passed as it is).</summary>
    public void SetScreenPosition(Vector3 screen)
    {
        EnsureSynced();
        Transform.Position = screen;
        EnsureSynced();
    }

    /// <summary>The point in this rectangle's local space (relative to its pivot, unscaled) under a screen point.</summary>
    public Vector2 ScreenToLocalPoint(Vector2 screen)
    {
        EnsureSynced();
        var p = Transform.InverseTransformPoint(new Vector3(screen, Transform.Position.Z));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The anchored position that would put this element's pivot at a screen point under its present parent.</summary>
    public Vector2 AnchoredPositionAt(Vector2 screen)
    {
        EnsureSynced();
        var parent = Transform.Parent;
        var local = parent is null ? screen : ToXY(parent.InverseTransformPoint(new Vector3(screen, Transform.Position.Z)));
        return local - _reference;
    }

    /// <summary>True when a screen point falls inside the rectangle as it is drawn.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => Quad.Contains(screen);

    /// <summary>Anchors the rectangle to its parent's edges with zero offsets, so that it fills the parent.</summary>
    public void Stretch()
    {
        EnsureSynced();
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        EnsureSynced();
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Lays the element out against its parent now (queries call this; the interface system does it every frame).</summary>
    public void EnsureSynced()
    {
        for (var p = Transform.Parent; p is not null; p = p.Parent)
        {
            var r = p.GameObject.GetComponent<RectTransform>();
            if (r is null) continue;
            r.EnsureSynced();
            break;
        }

        var parent = ParentRect;
        if (parent is null) SyncWith(Vector2.Zero, Vector2.Zero);
        else SyncWith(parent.Size, parent._pivot);
    }

    internal Vector2 SizeIn(Vector2 parentSize) => parentSize * (_anchorMax - _anchorMin) + _sizeDelta;

    /// <summary>Lays this element out in a parent rectangle of a size and pivot already laid out (a top-down pass).</summary>
    internal void SyncWith(Vector2 parentSize, Vector2 parentPivot)
    {
        var t = Transform;
        if (CanvasOf(GameObject) is { } canvas)
        {
            canvas.PlaceRoot(this);
            _synced = false;
            return;
        }

        var reference = parentSize * (Vector2.Lerp(_anchorMin, _anchorMax, _pivot) - parentPivot);
        var local = ToXY(t.LocalPosition);
        if (!_synced || local != _lastLocal)
        {
            // Whoever wrote the position (a tween, a re-parenting that kept the world pose) wins.
            _synced = true;
            _reference = reference;
            _anchored = local - reference;
            _lastLocal = local;
            return;
        }

        if (reference == _reference) return;
        _reference = reference;
        WriteLocal(reference + _anchored);
    }

    private void WriteLocal(Vector2 xy)
    {
        var t = Transform;
        var z = t.LocalPosition.Z;
        t.LocalPosition = new Vector3(xy, z);
        _lastLocal = xy;
    }

    private static Canvas? CanvasOf(GameObject o)
    {
        var c = o.GetComponent<Canvas>();
        return c is not null && c.Enabled ? c : null;
    }

    private static Vector2 ToXY(Vector3 v) => new(v.X, v.Y);
}
