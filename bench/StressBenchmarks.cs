using System.Numerics;
using BenchmarkDotNet.Attributes;
using Timberstead.Engine.Physics;
using Timberstead.Engine.Scene;
using Timberstead.Game.Carrying;
using Timberstead.Game.Core;
using Timberstead.Game.Hosting;
using Timberstead.Game.Workers;

namespace Timberstead.Bench;

/// <summary>
/// A crowded settlement: yards of ten workers, each yard with its own drop zone, side by side on a flat field beside
/// the island, and thirty pieces per worker in flight between its backpack and its yard's pile. 100 workers and 3,000
/// pieces are ten yards; 10 workers and 300 pieces are one, so ten times the crowd is ten times the work (a crowd
/// packed ten times as densely would be a hundred times the overlaps). One invocation relaunches every flight and
/// steps the frames that a flight takes, so the pieces are in the air for the whole measurement; the figures are per
/// frame. Thirty pieces fill every backpack, so the workers stand and unload; with ten each they have room, walk off
/// to gather, and a hundred walkers leave about 600 footprints alive at once, far more than the 64 copies the
/// footprint pool keeps for the island's few walkers, so the rest are built and destroyed (about 2.8 kB a frame): the
/// pool's size is the game's, not this crowd's.
/// </summary>
[MemoryDiagnoser]
public class StressBenchmarks
{
    private const int WorkersPerYard = 10;
    private const int PiecesPerWorker = 30;
    private const int FramesPerFlight = 40;
    private const float YardSpacing = 9f;

    /// <summary>The near corner of the field, east of the island.</summary>
    private static readonly Vector3 FieldCorner = new(40f, 0f, 0f);

    private HeadlessGame _game = null!;
    private readonly List<(CharCollecter Owner, CraftResource Piece, Vector3 Offset)> _flights = new();

    [Params(10, 100)]
    public int Workers;

    [GlobalSetup]
    public void SetUp()
    {
        _game = GameScenarios.AtMainMenu();
        var session = _game.Game.Session;
        session.StartGame();
        var world = session.world!.Transform;
        var pile = _game.Scene.FindWithTag("DropZone") ?? throw new InvalidOperationException("the level has no drop zone");
        var yards = (Workers + WorkersPerYard - 1) / WorkersPerYard;
        var columns = Math.Min(yards, 5);
        var rows = (yards + columns - 1) / columns;
        AddField(world, new Vector2(columns * YardSpacing, rows * YardSpacing));

        var collecters = new List<CharCollecter>();
        for (var i = 0; i < Workers; i++)
        {
            var yard = i / WorkersPerYard;
            var centre = FieldCorner + new Vector3((yard % columns + 0.5f) * YardSpacing, 0f, (yard / columns + 0.5f) * YardSpacing);
            if (i % WorkersPerYard == 0)
            {
                var zone = _game.Scene.Clone(pile, world);
                zone.Transform.Position = centre;
            }

            var slot = i % WorkersPerYard;
            var at = centre + new Vector3(-1f + (slot % 5) * 0.5f, 0f, -3f - (slot / 5) * 0.6f);
            var worker = _game.Scene.Spawn(session.templates["Worker"], at, Quaternion.Identity, world);
            worker.GetComponent<Worker>()!.spawnPoint = at;
            collecters.Add(worker.GetComponent<CharCollecter>()!);
        }

        _game.Step(2);
        var zones = new List<GameObject>();
        _game.Scene.FindAllWithTag("DropZone", zones);
        for (var i = 0; i < Workers; i++) collecters[i].dropZone = Nearest(zones, collecters[i].Transform.Position);

        for (var i = 0; i < Workers * PiecesPerWorker; i++)
        {
            var owner = collecters[i % Workers];
            var piece = _game.Scene.Spawn(session.templates["LogCollected"], owner.Transform.Position, Quaternion.Identity, world);
            var offset = new Vector3((i % 7) * 0.2f - 0.6f, 0.2f + (i % 5) * 0.05f, 0.8f + (i % 11) * 0.1f);
            _flights.Add((owner, new CraftResource(piece, ResourceType.Wood), offset));
        }
    }

    [Benchmark(OperationsPerInvoke = FramesPerFlight)]
    public void WorkersAndPiecesInFlight()
    {
        foreach (var (owner, piece, offset) in _flights)
        {
            piece.PrepareToMove(owner.dropZone!.Transform, offset, true, false, false);
            owner.movingResources.Add(piece);
        }

        _game.Step(FramesPerFlight);
    }

    /// <summary>A flat ground the workers stand on, as the island's own tiles are.</summary>
    private static void AddField(Transform world, Vector2 size)
    {
        var field = new GameObject("Field", world) { Tag = "Platform" };
        field.AddComponent(new BoxCollider { Size = new Vector3(size.X, 1f, size.Y), Center = new Vector3(0f, -0.5f, 0f) });
        field.Transform.Position = FieldCorner + new Vector3(size.X * 0.5f, 0f, size.Y * 0.5f);
    }

    private static GameObject Nearest(List<GameObject> zones, Vector3 from)
    {
        var best = zones[0];
        foreach (var z in zones)
        {
            if (Vector3.DistanceSquared(z.Transform.Position, from) < Vector3.DistanceSquared(best.Transform.Position, from)) best = z;
        }

        return best;
    }
}
