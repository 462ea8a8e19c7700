using System.Numerics;
using Timberstead.Engine.Physics;

namespace Timberstead.Game.Player;

/// <summary>
/// Turns a walk into a wall into a walk along it: the part of the velocity that points into a solid just ahead is
/// taken away and the rest keeps most of the speed, so a glancing walk past a building's corner, a trunk or a stone
/// carries on instead of grinding to a stop. A walk straight at a wall still stops, and so does a concave corner.
/// </summary>
public static class WallSlide
{
    /// <summary>How far ahead of the capsule a solid starts to steer the walk.</summary>
    public const float Reach = 0.12f;

    /// <summary>From this angle between the walk and the wall the slide keeps the full speed; below it the speed falls off.</summary>
    public const float FullSpeedAngle = 25f;

    private static readonly float FullSpeedSine = MathF.Sin(FullSpeedAngle * MathF.PI / 180f);

    /// <summary>
    /// The horizontal velocity (x, z) after sliding along the solids ahead of a capsule standing at
    /// <paramref name="feet"/>. Colliders of <paramref name="body"/>, walkable ground, and the solids whose touch the
    /// game reacts to (traps, horses) are not slid along.
    /// </summary>
    public static Vector2 Along(PhysicsWorld physics, Rigidbody body, Vector3 feet, float radius, float height, Vector2 velocity, List<Collider> scratch)
    {
        var speed = velocity.Length();
        if (speed < 1e-4f) return velocity;
        var heading = velocity / speed;
        var probe = feet + new Vector3(heading.X, 0f, heading.Y) * Reach + new Vector3(0f, MathF.Max(radius, height * 0.5f), 0f);
        physics.OverlapSphere(probe, radius, scratch, includeTriggers: false);
        var result = velocity;
        var blocked = 0;
        Vector2 first = default;
        foreach (var c in scratch)
        {
            if (!SlidesAlong(c, body)) continue;
            var normal = NormalTowards(c, probe, radius);
            if (normal == Vector2.Zero) continue;
            var into = Vector2.Dot(result, normal);
            if (into >= 0f) continue;

            // Two walls that both face the walk: a concave corner, nowhere to slide.
            if (blocked > 0 && Vector2.Dot(first, normal) < 0.7f) return Vector2.Zero;
            blocked++;
            first = normal;
            var tangent = result - into * normal;
            var length = tangent.Length();
            if (length < 1e-4f) return Vector2.Zero;
            var sine = length / MathF.Max(result.Length(), 1e-4f);
            result = tangent / length * (speed * MathF.Min(1f, sine / FullSpeedSine));
        }

        scratch.Clear();
        return result;
    }

    private static bool SlidesAlong(Collider c, Rigidbody body)
    {
        if (c.AttachedRigidbody == body) return false;
        var o = c.GameObject;
        return !o.CompareTag("Platform") && !o.CompareTag("Trap") && !o.CompareTag("Mount");
    }

    /// <summary>
    /// The flat direction from the collider's nearest point toward the probe, zero when they share a vertical. Near a
    /// corner it leans round the corner, so a walk that only clips the corner with the edge of the body slips past.
    /// </summary>
    private static Vector2 NormalTowards(Collider c, Vector3 point, float radius)
    {
        Vector3 local, half, scale;
        Quaternion toWorld;
        if (c is BoxCollider box)
        {
            var t = box.Transform;
            local = t.InverseTransformPoint(point) - box.Center;
            half = box.Size * 0.5f;
            scale = Vector3.Abs(t.LossyScale);
            toWorld = t.Rotation;
        }
        else
        {
            var bounds = c.Bounds;
            local = point - (bounds.Min + bounds.Max) * 0.5f;
            half = (bounds.Max - bounds.Min) * 0.5f;
            scale = Vector3.One;
            toWorld = Quaternion.Identity;
        }

        // Flat distances past each face, in world units: positive outside, negative inside.
        var outX = (MathF.Abs(local.X) - half.X) * scale.X;
        var outZ = (MathF.Abs(local.Z) - half.Z) * scale.Z;
        float nx, nz;
        if (outX > 0f && outZ > 0f)
        {
            nx = MathF.CopySign(outX, local.X);
            nz = MathF.CopySign(outZ, local.Z);
        }
        else if (outX > outZ)
        {
            nx = MathF.Sign(local.X);
            nz = MathF.Sign(local.Z) * CornerLean(-outZ, radius);
        }
        else
        {
            nz = MathF.Sign(local.Z);
            nx = MathF.Sign(local.X) * CornerLean(-outX, radius);
        }

        return Flat(Vector3.Transform(new Vector3(nx, 0f, nz), toWorld));
    }

    /// <summary>How much a face's normal leans toward its edge when the body's middle is this far in from that edge.</summary>
    private static float CornerLean(float inFromEdge, float radius) => inFromEdge >= radius ? 0f : 1f - MathF.Max(0f, inFromEdge) / radius;

    private static Vector2 Flat(Vector3 v)
    {
        var flat = new Vector2(v.X, v.Z);
        var length = flat.Length();
        return length > 1e-5f ? flat / length : Vector2.Zero;
    }
}
