using System.Numerics;
using Timberstead.Engine.Rendering;

namespace Timberstead.Engine.Physics;

internal enum ShapeKind : byte
{
    Box,
    Capsule,
}

/// <summary>A collider's volume in world space: an oriented box, or a capsule around a vertical segment (a sphere when the segment is a point).</summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Quaternion Rotation;
    public Vector3 Half;
    public Vector3 P0;
    public Vector3 P1;
    public float Radius;
    public BoundingBox Bounds;

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 half)
    {
        var ax = Vector3.Transform(Vector3.UnitX, rotation);
        var ay = Vector3.Transform(Vector3.UnitY, rotation);
        var az = Vector3.Transform(Vector3.UnitZ, rotation);
        var extent = Vector3.Abs(ax) * half.X + Vector3.Abs(ay) * half.Y + Vector3.Abs(az) * half.Z;
        return new WorldShape
        {
            Kind = ShapeKind.Box,
            Center = center,
            Rotation = rotation,
            Half = half,
            Bounds = new BoundingBox(center - extent, center + extent),
        };
    }

    public static WorldShape Capsule(Vector3 center, float halfSegment, float radius)
    {
        var up = new Vector3(0f, halfSegment, 0f);
        var extent = new Vector3(radius, radius + halfSegment, radius);
        return new WorldShape
        {
            Kind = ShapeKind.Capsule,
            Center = center,
            Rotation = Quaternion.Identity,
            P0 = center - up,
            P1 = center + up,
            Radius = radius,
            Bounds = new BoundingBox(center - extent, center + extent),
        };
    }

    /// <summary>This shape moved by a world offset.</summary>
    public readonly WorldShape Moved(Vector3 offset)
    {
        var s = this;
        s.Center += offset;
        s.P0 += offset;
        s.P1 += offset;
        s.Bounds = new BoundingBox(Bounds.Min + offset, Bounds.Max + offset);
        return s;
    }
}

/// <summary>How two shapes meet: moving the first by Normal * Depth separates them; a negative depth is a gap.</summary>
internal struct Contact
{
    public Vector3 Normal;
    public float Depth;
}
