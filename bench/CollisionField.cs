using System.Numerics;
using Timberstead.Engine.Physics;
using Timberstead.Engine.Scene;

namespace Timberstead.Bench;

/// <summary>
/// A field of colliders at a fixed density (a fifth of them bodies walking small circles, the rest static solids and
/// triggers), so that ten times the colliders is about ten times the work. Not quite: a body of the 100-collider field
/// has about a quarter fewer neighbours than one of the larger fields, as more of its bodies stand near the edge (and
/// its twenty happen to stand a little apart). Built and stepped through eight turns of the circles, so that every
/// array the step lends itself has been made.
/// </summary>
public sealed class CollisionField
{
    private const float Speed = 2f;
    private const float TurnPerStep = 0.05f;
    private const float StepLength = 0.02f;

    /// <summary>The circle a body walks at its speed, turning by the same angle every step.</summary>
    private const float Radius = Speed * StepLength / TurnPerStep;

    /// <summary>How fast a body is steered back to its place on the circle, per second.</summary>
    private const float Pull = 4f;

    private const int SettlingSteps = (int)(8 * 2 * MathF.PI / TurnPerStep);

    private readonly PhysicsWorld _world;
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Vector3> _centres = new();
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
                    _centres.Add(at);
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
        for (var i = 0; i < SettlingSteps; i++) Step();
    }

    /// <summary>
    /// Turns every body's velocity a little further round its circle, with a pull back towards where on the circle it
    /// should be, then runs one collision step. The pull keeps the work of a step the same from the first step to the
    /// ten-thousandth: without it, each push leaves a body a little further from what it pushed against, and the pushed
    /// bodies thin out from four in ten to one in twenty over a few thousand steps. A field stepped longer would then
    /// do less work per step, and a benchmark steps a small field many more times than a large one.
    /// </summary>
    public void Step()
    {
        _phase += TurnPerStep;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var a = _phase + i;
            var (sin, cos) = MathF.SinCos(a);
            var target = _centres[i] + new Vector3(sin, 0f, -cos) * Radius;
            var off = target - _bodies[i].Transform.Position;
            off.Y = 0f;
            _bodies[i].Velocity = new Vector3(cos, 0f, sin) * Speed + off * Pull;
        }

        _world.Step(StepLength);
    }
}
