using System.Numerics;
using Timberstead.Engine.Rendering;

namespace Timberstead.Engine.Physics;

/// <summary>The narrow phase: contact normal and depth between two world shapes, and ray hits.</summary>
internal static class Contacts
{
    private const float Epsilon = 1e-6f;
    private const float InvPhi = 0.618034f;

    public static bool BoundsOverlap(in BoundingBox a, in BoundingBox b, float margin) =>
        a.Min.X <= b.Max.X + margin && b.Min.X <= a.Max.X + margin &&
        a.Min.Y <= b.Max.Y + margin && b.Min.Y <= a.Max.Y + margin &&
        a.Min.Z <= b.Max.Z + margin && b.Min.Z <= a.Max.Z + margin;

    /// <summary>
    /// Whether two shapes overlap or lie within a margin of each other, as <c>Between(a, b).Depth &gt; -margin</c>;
    /// a capsule and a box are first settled by their inscribed and bounding spheres when that decides it.
    /// </summary>
    public static bool Touching(in WorldShape a, in WorldShape b, float margin)
    {
        if (a.Kind != b.Kind)
        {
            ref readonly var capsule = ref a.Kind == ShapeKind.Capsule ? ref a : ref b;
            ref readonly var box = ref a.Kind == ShapeKind.Capsule ? ref b : ref a;
            var segment = capsule.P1 - capsule.P0;
            var lengthSquared = segment.LengthSquared();
            var t = lengthSquared > Epsilon ? Math.Clamp(Vector3.Dot(box.Center - capsule.P0, segment) / lengthSquared, 0f, 1f) : 0f;
            var distance = Vector3.Distance(capsule.P0 + segment * t, box.Center);
            var inscribed = MathF.Min(box.Half.X, MathF.Min(box.Half.Y, box.Half.Z));
            if (distance <= capsule.Radius + inscribed) return true;
            if (distance > capsule.Radius + box.Half.Length() + margin) return false;
        }

        else if (a.Kind == ShapeKind.Box)
        {
            // A box whose middle lies inside the other surely overlaps it (a carried piece inside a site's volume).
            if (Contains(b, a.Center) || Contains(a, b.Center)) return true;
            return BoxBox(a, b, -margin).Depth > -margin;
        }

        return Between(a, b).Depth > -margin;
    }

    /// <summary>
    /// As <see cref="Between(in WorldShape, in WorldShape)"/>, but free to stop as soon as the depth is known to be at most a floor: a result above
    /// the floor is exact, one at or below it only says so.
    /// </summary>
    public static Contact Between(in WorldShape a, in WorldShape b, float floor)
    {
        if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Box) return BoxBox(a, b, floor);
        return Between(a, b);
    }

    /// <summary>The contact of a against b; the normal points from b toward a.</summary>
    public static Contact Between(in WorldShape a, in WorldShape b)
    {
        if (a.Kind == ShapeKind.Capsule)
        {
            return b.Kind == ShapeKind.Capsule ? CapsuleCapsule(a, b) : CapsuleBox(a, b);
        }

        if (b.Kind == ShapeKind.Capsule)
        {
            var c = CapsuleBox(b, a);
            c.Normal = -c.Normal;
            return c;
        }

        return BoxBox(a, b, float.NegativeInfinity);
    }

    private static Contact CapsuleCapsule(in WorldShape a, in WorldShape b)
    {
        ClosestPointsOfSegments(a.P0, a.P1, b.P0, b.P1, out var ca, out var cb);
        var d = ca - cb;
        var distance = d.Length();
        Vector3 normal;
        if (distance > Epsilon)
        {
            normal = d / distance;
        }
        else
        {
            // Axes cross or coincide: push apart sideways, the way the centres lie if they differ at all.
            var flat = new Vector3(a.Center.X - b.Center.X, 0f, a.Center.Z - b.Center.Z);
            normal = flat.LengthSquared() > Epsilon * Epsilon ? Vector3.Normalize(flat) : Vector3.UnitX;
        }

        return new Contact { Normal = normal, Depth = a.Radius + b.Radius - distance };
    }

    private static Contact CapsuleBox(in WorldShape capsule, in WorldShape box)
    {
        var inverse = Quaternion.Conjugate(box.Rotation);
        var p0 = Vector3.Transform(capsule.P0 - box.Center, inverse);
        var p1 = Vector3.Transform(capsule.P1 - box.Center, inverse);
        var best = p0;
        var bestDistance = SignedDistance(p0, box.Half);
        var along = p1 - p0;
        var axis = AxisOf(along);
        if (axis >= 0)
        {
            // A segment along one of the box's axes (an upright capsule against an upright box): the distance only
            // grows away from the box's middle plane, so the point of the segment nearest that plane is the deepest.
            var t = Math.Clamp(-Component(p0, axis) / Component(along, axis), 0f, 1f);
            best = Vector3.Lerp(p0, p1, t);
            bestDistance = SignedDistance(best, box.Half);
        }
        else if (Vector3.DistanceSquared(p0, p1) > Epsilon * Epsilon)
        {
            var d1 = SignedDistance(p1, box.Half);
            if (d1 < bestDistance)
            {
                best = p1;
                bestDistance = d1;
            }

            // The signed distance to a convex box is convex along the segment: a golden-section search finds its low point.
            float lo = 0f, hi = 1f;
            var x1 = hi - InvPhi * (hi - lo);
            var x2 = lo + InvPhi * (hi - lo);
            var f1 = SignedDistance(Vector3.Lerp(p0, p1, x1), box.Half);
            var f2 = SignedDistance(Vector3.Lerp(p0, p1, x2), box.Half);
            for (var i = 0; i < 28; i++)
            {
                if (f1 < f2)
                {
                    hi = x2;
                    x2 = x1;
                    f2 = f1;
                    x1 = hi - InvPhi * (hi - lo);
                    f1 = SignedDistance(Vector3.Lerp(p0, p1, x1), box.Half);
                }
                else
                {
                    lo = x1;
                    x1 = x2;
                    f1 = f2;
                    x2 = lo + InvPhi * (hi - lo);
                    f2 = SignedDistance(Vector3.Lerp(p0, p1, x2), box.Half);
                }
            }

            var mid = Vector3.Lerp(p0, p1, (lo + hi) * 0.5f);
            var dm = SignedDistance(mid, box.Half);
            if (dm < bestDistance)
            {
                best = mid;
                bestDistance = dm;
            }
        }

        var normal = Vector3.Transform(BoxNormal(best, box.Half), box.Rotation);
        return new Contact { Normal = normal, Depth = capsule.Radius - bestDistance };
    }

    /// <summary>
    /// The separating-axis test of two oriented boxes: the shallowest face axis, or an edge axis when clearly shallower.
    /// The depth only falls as axes are tested, so the test stops once it is at or below the floor.
    /// </summary>
    private static Contact BoxBox(in WorldShape a, in WorldShape b, float floor)
    {
        // The axes of both boxes and the cosines between them (r[i, j] = ua[i] . ub[j]): every projection the
        // separating-axis test needs follows from these, since the axes of each box are orthonormal.
        Span<Vector3> ua = stackalloc Vector3[3];
        Span<Vector3> ub = stackalloc Vector3[3];
        Span<float> r = stackalloc float[9];
        Span<float> abs = stackalloc float[9];
        Axes(a.Rotation, ua);
        Axes(b.Rotation, ub);
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                var c = Vector3.Dot(ua[i], ub[j]);
                r[i * 3 + j] = c;
                abs[i * 3 + j] = MathF.Abs(c);
            }
        }

        var t = b.Center - a.Center;
        var ha = a.Half;
        var hb = b.Half;
        var best = new Contact { Depth = float.MaxValue, Normal = Vector3.UnitY };
        for (var i = 0; i < 3; i++)
        {
            // A face of a: a reaches its own half size along it, b the sum of its halves times the cosines.
            var rb = hb.X * abs[i * 3] + hb.Y * abs[i * 3 + 1] + hb.Z * abs[i * 3 + 2];
            Keep(ua[i], Component(ha, i) + rb, Vector3.Dot(t, ua[i]), 0f, ref best);

            // A face of b, the same the other way round.
            var ra = ha.X * abs[i] + ha.Y * abs[3 + i] + ha.Z * abs[6 + i];
            Keep(ub[i], ra + Component(hb, i), Vector3.Dot(t, ub[i]), 0f, ref best);
            if (best.Depth <= floor) return best;
        }

        // Two boxes turned about the vertical only share their up axis: every edge axis is then one of the face axes
        // already tried, so it cannot win.
        if (UprightOnly(a.Rotation) && UprightOnly(b.Rotation)) return best;

        // Edge axes win only when clearly shallower, so flat resting contacts keep a face normal.
        for (var i = 0; i < 3; i++)
        {
            var i1 = (i + 1) % 3;
            var i2 = (i + 2) % 3;
            for (var j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(ua[i], ub[j]);
                var length = axis.Length();
                if (length < 1e-4f) continue;

                // Along ua[i] x ub[j], a's axes project to 0, r[i2, j] and r[i1, j] (in length units), b's to r[i, j2],
                // r[i, j1] and 0.
                var j1 = (j + 1) % 3;
                var j2 = (j + 2) % 3;
                var ra = Component(ha, i1) * abs[i2 * 3 + j] + Component(ha, i2) * abs[i1 * 3 + j];
                var rb = Component(hb, j1) * abs[i * 3 + j2] + Component(hb, j2) * abs[i * 3 + j1];
                var inverse = 1f / length;
                Keep(axis * inverse, (ra + rb) * inverse, Vector3.Dot(t, axis) * inverse, 1e-4f, ref best);
                if (best.Depth <= floor) return best;
            }
        }

        return best;
    }

    /// <summary>Keeps an axis's overlap (both reaches less the distance of the centres along it) when it is the shallowest.</summary>
    private static void Keep(Vector3 axis, float reach, float along, float bias, ref Contact best)
    {
        var overlap = reach - MathF.Abs(along);
        if (overlap >= best.Depth - bias) return;
        best.Depth = overlap;
        best.Normal = along > 0f ? -axis : axis;
    }

    /// <summary>The axis (0, 1, 2) a non-degenerate segment runs along, or -1 when it is a point or runs slanted.</summary>
    private static int AxisOf(Vector3 d)
    {
        var a = Vector3.Abs(d);
        var length = a.X + a.Y + a.Z;
        if (length < Epsilon) return -1;
        var slack = length * 1e-5f;
        if (a.X + a.Z <= slack) return 1;
        if (a.Y + a.Z <= slack) return 0;
        if (a.X + a.Y <= slack) return 2;
        return -1;
    }

    private static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static void Axes(Quaternion q, Span<Vector3> into)
    {
        into[0] = Vector3.Transform(Vector3.UnitX, q);
        into[1] = Vector3.Transform(Vector3.UnitY, q);
        into[2] = Vector3.Transform(Vector3.UnitZ, q);
    }

    private static bool UprightOnly(Quaternion q) => MathF.Abs(q.X) < 1e-6f && MathF.Abs(q.Z) < 1e-6f;

    private static bool Contains(in WorldShape box, Vector3 point)
    {
        var p = Vector3.Abs(Vector3.Transform(point - box.Center, Quaternion.Conjugate(box.Rotation)));
        return p.X <= box.Half.X && p.Y <= box.Half.Y && p.Z <= box.Half.Z;
    }

    /// <summary>Signed distance from a point to a box around the origin: negative inside.</summary>
    private static float SignedDistance(Vector3 p, Vector3 half)
    {
        var q = Vector3.Abs(p) - half;
        var outside = Vector3.Max(q, Vector3.Zero).Length();
        var inside = MathF.Min(MathF.Max(q.X, MathF.Max(q.Y, q.Z)), 0f);
        return outside + inside;
    }

    /// <summary>The outward direction of a box around the origin at a point: toward the point outside, through the nearest face inside.</summary>
    private static Vector3 BoxNormal(Vector3 p, Vector3 half)
    {
        var q = Vector3.Abs(p) - half;
        if (q.X > 0f || q.Y > 0f || q.Z > 0f)
        {
            var n = new Vector3(Sign(p.X) * MathF.Max(q.X, 0f), Sign(p.Y) * MathF.Max(q.Y, 0f), Sign(p.Z) * MathF.Max(q.Z, 0f));
            var length = n.Length();
            if (length > Epsilon) return n / length;
        }

        if (q.Y >= q.X && q.Y >= q.Z) return new Vector3(0f, Sign(p.Y), 0f);
        return q.X >= q.Z ? new Vector3(Sign(p.X), 0f, 0f) : new Vector3(0f, 0f, Sign(p.Z));
    }

    private static float Sign(float v) => v < 0f ? -1f : 1f;

    private static void ClosestPointsOfSegments(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = Vector3.Dot(d1, d1);
        var e = Vector3.Dot(d2, d2);
        var f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Epsilon && e <= Epsilon)
        {
            c1 = p1;
            c2 = p2;
            return;
        }

        if (a <= Epsilon)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denominator = a * e - b * b;
                s = denominator > Epsilon ? Math.Clamp((b * f - c * e) / denominator, 0f, 1f) : 0.5f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }

        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>Where a ray (unit direction) first meets a shape, 0 when it starts inside; false when it misses within the length.</summary>
    public static bool Ray(in WorldShape shape, Vector3 origin, Vector3 direction, float maxDistance, out float distance)
    {
        distance = 0f;
        return shape.Kind == ShapeKind.Box
            ? RayBox(shape, origin, direction, maxDistance, ref distance)
            : RayCapsule(shape, origin, direction, maxDistance, ref distance);
    }

    private static bool RayBox(in WorldShape box, Vector3 origin, Vector3 direction, float maxDistance, ref float distance)
    {
        var inverse = Quaternion.Conjugate(box.Rotation);
        var o = Vector3.Transform(origin - box.Center, inverse);
        var d = Vector3.Transform(direction, inverse);
        var tMin = 0f;
        var tMax = maxDistance;
        if (!Slab(o.X, d.X, box.Half.X, ref tMin, ref tMax)) return false;
        if (!Slab(o.Y, d.Y, box.Half.Y, ref tMin, ref tMax)) return false;
        if (!Slab(o.Z, d.Z, box.Half.Z, ref tMin, ref tMax)) return false;
        distance = tMin;
        return true;
    }

    private static bool Slab(float o, float d, float half, ref float tMin, ref float tMax)
    {
        if (MathF.Abs(d) < 1e-9f) return o >= -half && o <= half;
        var t1 = (-half - o) / d;
        var t2 = (half - o) / d;
        if (t1 > t2) (t1, t2) = (t2, t1);
        tMin = MathF.Max(tMin, t1);
        tMax = MathF.Min(tMax, t2);
        return tMin <= tMax;
    }

    private static bool RayCapsule(in WorldShape capsule, Vector3 origin, Vector3 direction, float maxDistance, ref float distance)
    {
        var r = capsule.Radius;
        var y0 = capsule.P0.Y;
        var y1 = capsule.P1.Y;
        var axisPoint = new Vector3(capsule.Center.X, Math.Clamp(origin.Y, y0, y1), capsule.Center.Z);
        if (Vector3.DistanceSquared(origin, axisPoint) <= r * r)
        {
            distance = 0f;
            return true;
        }

        var best = float.MaxValue;
        if (y1 > y0)
        {
            // The side: a vertical cylinder between the two cap centres.
            var ox = origin.X - capsule.Center.X;
            var oz = origin.Z - capsule.Center.Z;
            var a = direction.X * direction.X + direction.Z * direction.Z;
            if (a > 1e-12f)
            {
                var b = ox * direction.X + oz * direction.Z;
                var c = ox * ox + oz * oz - r * r;
                var disc = b * b - a * c;
                if (disc >= 0f)
                {
                    var t = (-b - MathF.Sqrt(disc)) / a;
                    var y = origin.Y + direction.Y * t;
                    if (t >= 0f && y >= y0 && y <= y1) best = t;
                }
            }
        }

        if (RaySphere(capsule.P0, r, origin, direction, out var t0) && t0 < best) best = t0;
        if (y1 > y0 && RaySphere(capsule.P1, r, origin, direction, out var t1) && t1 < best) best = t1;
        if (best > maxDistance) return false;
        distance = best;
        return true;
    }

    private static bool RaySphere(Vector3 center, float radius, Vector3 origin, Vector3 direction, out float t)
    {
        var m = origin - center;
        var b = Vector3.Dot(m, direction);
        var c = Vector3.Dot(m, m) - radius * radius;
        t = 0f;
        if (c > 0f && b > 0f) return false;
        var disc = b * b - c;
        if (disc < 0f) return false;
        t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        return true;
    }
}
