using System.Numerics;
using Timberstead.Engine.Mathematics;

namespace Timberstead.Game.Content.Art;

/// <summary>Where a shape goes inside a mesh: scaled first, then rotated, then moved.</summary>
public readonly record struct Placement(Vector3 Position, Quaternion Rotation, Vector3 Scale)
{
    public static Placement Identity => new(Vector3.Zero, Quaternion.Identity, Vector3.One);

    public static Placement At(Vector3 position) => new(position, Quaternion.Identity, Vector3.One);

    public static Placement At(float x, float y, float z) => At(new Vector3(x, y, z));

    /// <summary>The same placement turned by Euler angles in degrees (z, then x, then y, as the engine applies them).</summary>
    public Placement Turned(float x, float y, float z) => this with { Rotation = Rotations.FromEuler(x, y, z) * Rotation };

    /// <summary>The same placement turned about the vertical axis (0 faces +z, 90 faces +x).</summary>
    public Placement Yawed(float degrees) => this with { Rotation = Rotations.Yaw(degrees) * Rotation };

    public Placement Scaled(float s) => this with { Scale = Scale * s };

    public Placement Scaled(float x, float y, float z) => this with { Scale = Scale * new Vector3(x, y, z) };

    public Vector3 Apply(Vector3 p) => Vector3.Transform(p * Scale, Rotation) + Position;

    /// <summary>A placement applied inside another: this one first, then the outer one (exact when the outer scale is uniform).</summary>
    // Vector3.Transform(v, a * b) turns by b first, so the outer rotation goes on the left.
    public Placement Within(Placement outer) => new(outer.Apply(Position), outer.Rotation * Rotation, Scale * outer.Scale);

    /// <summary>True when the placement mirrors (an odd number of negative scale axes), which flips triangle winding.</summary>
    public bool Mirrors => Scale.X * Scale.Y * Scale.Z < 0f;
}
