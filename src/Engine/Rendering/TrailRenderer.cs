using System.Numerics;
using Timberstead.Engine.Mathematics;
using Timberstead.Engine.Scene;

namespace Timberstead.Engine.Rendering;

/// <summary>
/// A ribbon behind a moving object: keeps its recent world positions for <see cref="Time"/> seconds, in a fixed
/// ring of points, oldest first. Width and colour run from the head (start) to the tail (end).
/// </summary>
public sealed class TrailRenderer : Component, IRegistrySlot
{
    private TrailPoint[] _points = new TrailPoint[64];
    private int _head;
    private int _count;
    private int _slot = -1;

    /// <summary>Adds new points while true; points already laid fade out either way.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Seconds a point stays (the trail's length in time; the clock stays reachable as Scene.Time).</summary>
    public new float Time { get; set; } = 0.4f;

    /// <summary>The width at the newest point.</summary>
    public float StartWidth { get; set; } = 0.3f;

    /// <summary>The width at the oldest point.</summary>
    public float EndWidth { get; set; }

    /// <summary>The colour at the newest point.</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>The colour at the oldest point.</summary>
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>A new point is laid only this far from the last one.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>Most points kept; when full, the oldest is dropped.</summary>
    public int Capacity
    {
        get => _points.Length;
        set
        {
            var size = Math.Max(2, value);
            if (size == _points.Length) return;
            _points = new TrailPoint[size];
            _head = 0;
            _count = 0;
        }
    }

    /// <summary>How many points the trail holds.</summary>
    public int PointCount => _count;

    int IRegistrySlot.RegistrySlot
    {
        get => _slot;
        set => _slot = value;
    }

    /// <summary>The i-th point, oldest first: its world position and its age as a share of <see cref="Time"/> (0 new, 1 gone).</summary>
    public (Vector3 Position, float Age) GetPoint(int index)
    {
        var p = _points[(_head + index) % _points.Length];
        var age = Time > 0f ? Math.Clamp((Now - p.Time) / Time, 0f, 1f) : 1f;
        return (p.Position, age);
    }

    /// <summary>Width at an age share (0 head, 1 tail).</summary>
    public float WidthAt(float age) => StartWidth + (EndWidth - StartWidth) * age;

    /// <summary>Colour at an age share (0 head, 1 tail).</summary>
    public Color ColorAt(float age) => Color.Lerp(StartColor, EndColor, age);

    /// <summary>Forgets every point.</summary>
    public void Clear()
    {
        _head = 0;
        _count = 0;
    }

    /// <summary>Drops points older than <see cref="Time"/> and lays a point at the object's position when it moved far enough.</summary>
    public void Sample(Vector3 position, float now)
    {
        while (_count > 0 && now - _points[_head].Time >= Time)
        {
            _head = (_head + 1) % _points.Length;
            _count--;
        }

        if (!Emitting) return;
        if (_count > 0)
        {
            var lastIndex = (_head + _count - 1) % _points.Length;
            if (Vector3.DistanceSquared(_points[lastIndex].Position, position) < MinVertexDistance * MinVertexDistance) return;
        }

        if (_count == _points.Length)
        {
            _head = (_head + 1) % _points.Length;
            _count--;
        }

        _points[(_head + _count) % _points.Length] = new TrailPoint(position, now);
        _count++;
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        Scene.Service<RenderRegistry>().Add(this);
        Clear();
    }

    /// <inheritdoc />
    protected internal override void OnDisable() => Scene.Service<RenderRegistry>().Remove(this);

    /// <inheritdoc />
    protected internal override void LateUpdate() => Sample(Transform.Position, Now);

    /// <inheritdoc />
    protected internal override Component CloneForCopy()
    {
        var copy = (TrailRenderer)base.CloneForCopy();
        copy._points = new TrailPoint[_points.Length];
        copy._head = 0;
        copy._count = 0;
        copy._slot = -1;
        return copy;
    }

    private float Now => GameObject.Scene?.Time.Time ?? 0f;

    private readonly record struct TrailPoint(Vector3 Position, float Time);
}
