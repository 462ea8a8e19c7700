using System.Numerics;
using Timberstead.Engine.Scene;
using Timberstead.Game.Carrying;
using Timberstead.Game.Core;
using Timberstead.Game.Tests.Content.Characters;
using Timberstead.Game.Tests.Support;
using Timberstead.Game.Workers;

namespace Timberstead.Game.Tests.Workers;

/// <summary>A headless level for workers: ground under the whole route, the game's worker template, helpers to load them.</summary>
internal sealed class WorkerScene
{
    public WorkerScene(int seed = 1)
    {
        Game = RealCharacters.Use(new GameScene(seed));
        Game.AddGround(new Vector3(-3f, 0f, 4f), new Vector2(36f, 26f));
    }

    public GameScene Game { get; }

    /// <summary>Spawns a worker under the level as the workers' house does: home set before it starts.</summary>
    public Worker Spawn(Vector3 at, Vector3? home = null)
    {
        var worker = Game.SpawnInWorld("Worker", at).GetComponent<Worker>()!;
        worker.spawnPoint = home ?? at;
        return worker;
    }

    public GameObject Tree(Vector3 at) => Game.SpawnInWorld("Tree", at);

    public GameObject Stone(Vector3 at) => Game.SpawnInWorld("Stone", at);

    /// <summary>A drop zone whose volume reaches over the route's last leg, as the level's does.</summary>
    public GameObject DropZone(Vector3 at)
    {
        var zone = Game.SpawnInWorld("DropZone", at);
        zone.GetComponent<Engine.Physics.BoxCollider>()!.Size = new Vector3(4f, 1f, 4f);
        return zone;
    }

    /// <summary>Flies pieces into a worker's backpack the way a pick-up does and lets them land.</summary>
    public void Load(CharCollecter collecter, params (ResourceType Type, int Count)[] loads)
    {
        foreach (var (type, count) in loads)
        {
            var template = type == ResourceType.Stone ? "StoneCollected" : "LogCollected";
            for (var i = 0; i < count; i++)
            {
                var piece = Game.SpawnInWorld(template, new Vector3(0f, -20f, 0f));
                collecter.CollectResource(piece, type, false);
            }
        }

        Game.Step(50);
    }
}
