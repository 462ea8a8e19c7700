using System.Numerics;

namespace Timberstead.Engine.Tweening;

/// <summary>A Catmull-Rom curve through a list of knots, measured along its length so that it can be walked at constant speed.</summary>
/// <remarks>Reusable: <see cref="Build"/> refills the same buffers. A path whose last knot is its first is closed, so passes join smoothly.</remarks>
public sealed class CatmullRomPath
{
    private Vector3[] _knots = Array.Empty<Vector3>();
    private float[] _lengths = Array.Empty<float>();
    private int _knotCount;
    private int _resolution = 10;
    private bool _closed;

    /// <summary>Knots the curve passes through, the start included.</summary>
    public int KnotCount => _knotCount;

    /// <summary>Curve segments between consecutive knots.</summary>
    public int SegmentCount => Math.Max(0, _knotCount - 1);

    /// <summary>The measured length (a polyline of resolution samples per segment).</summary>
    public float Length => _knotCount < 2 ? 0f : _lengths[SegmentCount * _resolution];

    /// <summary>Whether the last knot meets the first.</summary>
    public bool IsClosed => _closed;

    /// <summary>A knot by index.</summary>
    public Vector3 Knot(int index) => _knots[index];

    /// <summary>Fills the path: it starts at start and passes through the waypoints in order; resolution is samples per segment.</summary>
    public void Build(Vector3 start, ReadOnlySpan<Vector3> waypoints, int resolution = 10)
    {
        _resolution = Math.Max(1, resolution);
        _knotCount = waypoints.Length + 1;
        if (_knots.Length < _knotCount) _knots = new Vector3[_knotCount];
        _knots[0] = start;
        waypoints.CopyTo(_knots.AsSpan(1));
        _closed = _knotCount > 2 && Vector3.DistanceSquared(_knots[0], _knots[_knotCount - 1]) < 1e-8f;

        var samples = SegmentCount * _resolution + 1;
        if (_lengths.Length < samples) _lengths = new float[samples];
        _lengths[0] = 0f;
        var previous = start;
        for (var i = 1; i < samples; i++)
        {
            var p = Evaluate(i / (float)_resolution);
            _lengths[i] = _lengths[i - 1] + Vector3.Distance(previous, p);
            previous = p;
        }
    }

    /// <summary>The point at a curve parameter in [0, SegmentCount]: integer values are the knots.</summary>
    public Vector3 Evaluate(float parameter)
    {
        if (_knotCount == 0) return Vector3.Zero;
        if (_knotCount == 1) return _knots[0];
        var segments = SegmentCount;
        parameter = Math.Clamp(parameter, 0f, segments);
        var i = Math.Min((int)parameter, segments - 1);
        var t = parameter - i;
        var p0 = Neighbour(i - 1);
        var p1 = _knots[i];
        var p2 = _knots[i + 1];
        var p3 = Neighbour(i + 2);
        if (t <= 0f) return p1;
        if (t >= 1f) return p2;
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    /// <summary>The point at a distance along the curve, clamped to its ends.</summary>
    public Vector3 PointAtDistance(float distance)
    {
        if (_knotCount < 2) return _knotCount == 1 ? _knots[0] : Vector3.Zero;
        var last = SegmentCount * _resolution;
        var total = _lengths[last];
        if (distance <= 0f || total <= 0f) return _knots[0];
        if (distance >= total) return _knots[_knotCount - 1];

        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (_lengths[mid] <= distance) lo = mid;
            else hi = mid;
        }

        var span = _lengths[hi] - _lengths[lo];
        var f = span > 0f ? (distance - _lengths[lo]) / span : 0f;
        return Evaluate((lo + f) / _resolution);
    }

    /// <summary>The point at a fraction of the length, 0 the start and 1 the end.</summary>
    public Vector3 PointAtFraction(float fraction) => PointAtDistance(fraction * Length);

    /// <summary>The distance along the curve at which it passes a knot.</summary>
    public float DistanceOfKnot(int index) => _knotCount < 2 ? 0f : _lengths[Math.Clamp(index, 0, SegmentCount) * _resolution];

    private Vector3 Neighbour(int index)
    {
        var n = _knotCount;
        if (index < 0) return _closed ? _knots[n - 2] : 2f * _knots[0] - _knots[1];
        if (index >= n) return _closed ? _knots[1] : 2f * _knots[n - 1] - _knots[n - 2];
        return _knots[index];
    }
}
