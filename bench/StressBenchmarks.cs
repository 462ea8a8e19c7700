using System.Numerics;
using BenchmarkDotNet.Attributes;
using Timberstead.Engine.Scene;
using Timberstead.Game.Carrying;
using Timberstead.Game.Core;
using Timberstead.Game.Hosting;
using Timberstead.Game.Workers;

namespace Timberstead.Bench;

/// <summary>
/// A crowded level: workers in rows of ten beside the drop zone and thirty pieces each in flight between their
/// backpacks and the pile, at 100 workers with 3,000 pieces and at a tenth of that to see how the frame grows with the
/// crowd. One invocation relaunches every flight and steps the frames that a flight takes, so the pieces are in the air
/// for the whole measurement; the figures are per frame.
/// </summary>
[MemoryDiagnoser]
public class StressBenchmarks
{
    private const int PiecesPerWorker = 30;
    private const int FramesPerFlight = 40;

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
        var collecters = new List<CharCollecter>();
        for (var i = 0; i < Workers; i++)
        {
            var at = new Vector3(5.8f + (i % 10) * 0.4f - 2f, 0f, 7f + (i / 10) * 0.4f - 2f);
            var worker = _game.Scene.Spawn(session.templates["Worker"], at, Quaternion.Identity, world);
            worker.GetComponent<Worker>()!.spawnPoint = at;
            collecters.Add(worker.GetComponent<CharCollecter>()!);
        }

        _game.Step(2);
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
            if (owner.dropZone is not { } zone) continue;
            piece.PrepareToMove(zone.Transform, offset, true, false, false);
            owner.movingResources.Add(piece);
        }

        _game.Step(FramesPerFlight);
    }
}
