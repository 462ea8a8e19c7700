using System.Numerics;
using Timberstead.Engine.Physics;
using Timberstead.Engine.Scene;

namespace Timberstead.Bench;

/// <summary>
/// A field of colliders at a fixed density (a fifth of them bodies walking small circles, the rest static solids and
/// triggers), so that ten times the colliders is about ten times the work. Not quite: a body of the 100-collider field
/// has about a quarter fewer neighbours than one of the larger fields, as more of its bodies stand near the edge (and
/// its twenty happen to stand a little apart). Built and stepped fifty times, so that its pairs have settled.
/// </summary>
public sealed class CollisionField
{
    private readonly PhysicsWorld _world;
    private readonly List<Rigidbody> _bodies = new();
    private float _phase;

    public CollisionField(int colliders)
    {
        var scene = new Scene(seed: 1);
        var side = MathF.Sqrt(colliders) * 2f;
        var random = new Random(7);
        for (var i = 0; i < colliders; i++)
        {
            var at = new Vector3((float)random.NextDouble() * side, 0f, (float)random.NextDouble() * side);
            var o = new GameObject("c" + i);
            switch (i % 10)
            {
                case 0:
                case 1:
                    var body = o.AddComponent<Rigidbody>();
                    body.UseGravity = false;
                    body.FreezeRotation = true;
                    o.AddComponent<CapsuleCollider>().Height = 1.6f;
                    _bodies.Add(body);
                    at.Y = 0.8f;
                    break;
                case 2:
                case 3:
                case 4:
                    o.AddComponent<SphereCollider>().IsTrigger = true;
                    break;
                default:
                    o.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 1f, 0.8f);
                    at.Y = 0.5f;
                    break;
            }

            scene.Add(o, at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.7f));
        }

        _world = scene.Service<PhysicsWorld>();
        for (var i = 0; i < 50; i++) Step();
    }

    /// <summary>Turns every body's velocity a little further round its circle, then runs one collision step.</summary>
    public void Step()
    {
        _phase += 0.05f;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var a = _phase + i;
            _bodies[i].Velocity = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * 2f;
        }

        _world.Step(0.02f);
    }
}
