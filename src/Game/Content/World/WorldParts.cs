/*
 * Attaches and configures one engine component, or creates one child object, per call, and returns
 * the result so that callers can adjust it further. The templates import these helpers statically
 * and chain them, typically passing a new child straight into a renderer, burst or text. No state
 * is kept between calls.
 */
using System.Numerics;
using Timberstead.Engine.Mathematics;
using Timberstead.Engine.Physics;
using Timberstead.Engine.Rendering;
using Timberstead.Engine.Scene;

namespace Timberstead.Game.Content.World;

/// <summary>Small helpers that put the engine's components on template objects.</summary>
internal static class WorldParts
{
    /// <summary>
    /// Without the optional arguments the object gets a shadow radius of zero and is not marked
    /// static.
    /// </summary>
    public static MeshRenderer Renderer(GameObject o, Mesh mesh, Material material, float shadow = 0f, bool isStatic = false)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.BlobShadowRadius = shadow;
        r.IsStatic = isStatic;
        return r;
    }

    public static BoxCollider Box(GameObject o, Vector3 center, Vector3 size, bool trigger)
    {
        var box = o.AddComponent<BoxCollider>();
        box.Center = center;
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>A body that never moves by itself: nodes carry one so that felling can switch their contacts off.</summary>
    public static Rigidbody StillBody(GameObject o)
    {
        var body = o.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        body.FreezeRotation = true;
        return body;
    }

    /// <summary>A one-shot burst of particles, played when asked (or at once when playOnAwake).</summary>
    public static ParticleEmitter Burst(GameObject o, int count, Color start, Color end, float speed, float size, bool playOnAwake = false, float gravity = 0.6f)
    {
        var p = o.AddComponent<ParticleEmitter>();
        p.PlayOnAwake = playOnAwake;
        p.Loop = false;
        p.RateOverTime = 0f;
        p.Duration = 0.5f;
        // Leaves room for the whole burst and never less than 8: a count of 5 gives 8, a count of
        // 40 gives 40.
        p.MaxParticles = Math.Max(count, 8);
        // With a zero rate and no loop, this burst at time zero is the only source of particles.
        p.Bursts.Add(new ParticleBurst(0f, count));
        p.LifetimeMin = 0.5f;
        p.LifetimeMax = 0.9f;
        // Speeds spread from 60% of the given value up to it: 2.5 gives 1.5 to 2.5. Start sizes do
        // the same from 70%.
        p.SpeedMin = speed * 0.6f;
        p.SpeedMax = speed;
        p.SpreadAngle = 55f;
        p.GravityModifier = gravity;
        p.StartSizeMin = size * 0.7f;
        p.StartSizeMax = size;
        p.EndSizeFactor = 0.2f;
        p.StartColor = start;
        p.EndColor = end;
        return p;
    }

    public static WorldText Text(GameObject o, string text, float size, Color color)
    {
        var t = o.AddComponent<WorldText>();
        t.Text = text;
        t.Size = size;
        t.Color = color;
        t.OutlineColor = Color.FromHex("#3B3350").WithAlpha(0.8f);
        return t;
    }

    public static GameObject Child(Transform parent, string name, Vector3 localPosition)
    {
        var o = new GameObject(name, parent);
        // Set after parenting, as an offset in the parent's space, so the child follows the
        // parent's position, rotation and scale.
        o.Transform.LocalPosition = localPosition;
        return o;
    }
}
