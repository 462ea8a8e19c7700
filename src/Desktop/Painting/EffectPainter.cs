/*
 * Queues a view's trails and then its particles as rlgl vertices, building the geometry afresh on
 * each call from the registry's lists. Draw reads the camera once: trails need its position to
 * turn their ribbons, particles its right and up axes. It sets no matrices, blending or depth
 * state, so the caller must have these in place until Draw returns.
 */
using System.Numerics;
using Raylib_cs;
using Timberstead.Engine.Rendering;
using EngineColor = Timberstead.Engine.Mathematics.Color;

namespace Timberstead.Desktop.Painting;

/// <summary>Particles as soft camera-facing quads and trails as camera-facing ribbons, all in rlgl's one batch.</summary>
internal static class EffectPainter
{
    private const int RlTriangles = 4;
    private const int RlQuads = 7;

    public static void Draw(RenderRegistry registry, Camera camera, Texture2D puff)
    {
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        var eye = camera.Transform.Position;
        DrawTrails(registry, eye);
        DrawParticles(registry, right, up, puff);
        // rlgl holds vertices back until a batch is drawn; flushing here draws them under the
        // current state instead of whatever the caller sets next.
        Rlgl.DrawRenderBatchActive();
    }

    private static void DrawParticles(RenderRegistry registry, Vector3 right, Vector3 up, Texture2D puff)
    {
        var emitters = registry.Emitters;
        for (var e = 0; e < emitters.Count; e++)
        {
            var emitter = emitters[e];
            var n = emitter.ParticleCount;
            for (var i = 0; i < n; i++)
            {
                var p = emitter.GetParticle(i);
                if (p.Color.A <= 0f || p.Size <= 0f) continue;
                // Half the size each way from the centre, so a particle of size 0.4 reaches 0.2 to
                // either side.
                var r = right * (p.Size * 0.5f);
                var u = up * (p.Size * 0.5f);
                // Makes room for all four vertices before the quad is begun, drawing the batch
                // first if it is full.
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.SetTexture(puff.Id);
                Rlgl.Begin(RlQuads);
                Color(p.Color);
                Rlgl.Normal3f(0f, 1f, 0f);
                // Corners run top left, bottom left, bottom right, top right: counter-clockwise as
                // the camera sees them, which makes this the front face.
                Vertex(p.Position - r + u, 0f, 0f);
                Vertex(p.Position - r - u, 0f, 1f);
                Vertex(p.Position + r - u, 1f, 1f);
                Vertex(p.Position + r + u, 1f, 0f);
                Rlgl.End();
                Rlgl.SetTexture(0);
            }
        }
    }

    private static void DrawTrails(RenderRegistry registry, Vector3 eye)
    {
        var trails = registry.Trails;
        for (var t = 0; t < trails.Count; t++)
        {
            var trail = trails[t];
            var n = trail.PointCount;
            if (n < 2) continue;
            var (previous, previousAge) = trail.GetPoint(0);
            for (var i = 1; i < n; i++)
            {
                var (point, age) = trail.GetPoint(i);
                var along = point - previous;
                // Perpendicular to both the segment and the line to the eye, so the ribbon shows
                // its flat side. A segment along (1, 0, 0) with the eye at (0, 0, 5) from its end
                // gives (0, -5, 0), normalised to (0, -1, 0).
                var side = Vector3.Cross(along, eye - point);
                // Coinciding points, or a segment aimed straight at the eye, leave no direction to
                // normalise. The segment is skipped, but the next one still starts from this
                // point.
                if (side.LengthSquared() < 1e-10f)
                {
                    previous = point;
                    previousAge = age;
                    continue;
                }

                side = Vector3.Normalize(side);
                // Width and colour are taken at each end's own age, so they blend along the
                // segment.
                var a = side * (trail.WidthAt(previousAge) * 0.5f);
                var b = side * (trail.WidthAt(age) * 0.5f);
                var ca = trail.ColorAt(previousAge);
                var cb = trail.ColorAt(age);
                Rlgl.CheckRenderBatchLimit(6);
                Rlgl.Begin(RlTriangles);
                // Two triangles share the diagonal from previous - a to point + b. The colour
                // applies to the vertices after it, hence the switch whenever the end changes.
                Color(ca);
                Rlgl.Vertex3f(previous.X - a.X, previous.Y - a.Y, previous.Z - a.Z);
                Rlgl.Vertex3f(previous.X + a.X, previous.Y + a.Y, previous.Z + a.Z);
                Color(cb);
                Rlgl.Vertex3f(point.X + b.X, point.Y + b.Y, point.Z + b.Z);
                Color(ca);
                Rlgl.Vertex3f(previous.X - a.X, previous.Y - a.Y, previous.Z - a.Z);
                Color(cb);
                Rlgl.Vertex3f(point.X + b.X, point.Y + b.Y, point.Z + b.Z);
                Rlgl.Vertex3f(point.X - b.X, point.Y - b.Y, point.Z - b.Z);
                Rlgl.End();
                previous = point;
                previousAge = age;
            }
        }
    }

    private static void Color(EngineColor c) => Rlgl.Color4f(c.R, c.G, c.B, c.A);

    private static void Vertex(Vector3 p, float u, float v)
    {
        // rlgl stores the current texture coordinate with a vertex as it is added, so this must
        // come first.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
