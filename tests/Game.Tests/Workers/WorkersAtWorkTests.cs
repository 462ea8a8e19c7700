/*
 * Lets two workers run unattended and checks that 24 pieces reach the drop zone within 180 s of
 * game time. The first test builds the level's places from its JSON file in a WorkerScene and
 * spawns the workers itself. The second goes through saving and loading: one headless game stores
 * a workers' house, and another one opened on the same folder must restore it together with its
 * workers. Delivery is measured by the drop zone's child count, and failure messages list states
 * and positions to show where a worker got stuck.
 */
using System.Numerics;
using System.Text.Json;
using Timberstead.Game.Content.Art;
using Timberstead.Engine.Scene;
using Timberstead.Game.Core;
using Timberstead.Game.Hosting;
using Timberstead.Game.Tests.Support;
using Timberstead.Game.Workers;

namespace Timberstead.Game.Tests.Workers;

/// <summary>Workers on the first level's ground, trees and stones, left alone for a few minutes.</summary>
public sealed class WorkersAtWorkTests
{
    [Fact]
    public void TheTwoWorkersOfACompleteHouseBringAtLeast24PiecesToTheDropZoneWithinThreeMinutes()
    {
        // The level's own places, read straight from its file (the ground, nodes and drop zone as test stand-ins).
        using var file = JsonDocument.Parse(File.ReadAllText(LevelLayout.ContentPath("Level1")));
        // Elements read from here belong to the document, which therefore has to stay undisposed
        // until the last position has been taken.
        var layout = file.RootElement;
        var level = new WorkerScene(seed: 7);
        var game = level.Game;
        foreach (var tile in layout.GetProperty("platforms").EnumerateArray())
        {
            var center = Point(tile.GetProperty("center"));
            var size = Point(tile.GetProperty("size"));
            // The ground is flat, so its two-part size takes the tile's X and Z; the Y of the size
            // is dropped.
            game.AddGround(center, new Vector2(size.X, size.Z));
        }

        foreach (var tree in layout.GetProperty("trees").EnumerateArray()) level.Tree(Point(tree.GetProperty("position")));
        foreach (var stone in layout.GetProperty("stones").EnumerateArray()) level.Stone(Point(stone.GetProperty("position")));
        var zone = level.DropZone(Point(layout.GetProperty("dropZone")));
        // Sites are matched by the enum member's name as text. Single throws unless the level has
        // exactly one workers' house, so a second one in the file would break this test.
        var house = layout.GetProperty("sites").EnumerateArray().Single(s => s.GetProperty("type").GetString() == nameof(StructureType.WorkerHouse));
        var door = Point(house.GetProperty("spawnPoint"));

        // What a complete workers' house does when it is restored: two workers at its door, children of the level.
        var workers = new[] { level.Spawn(door), level.Spawn(door) };

        var states = new HashSet<WorkerState>();
        var delivered = game.RunUntil(() =>
        {
            // States are collected on each poll, before the delivery check, so the last step
            // counts too. The set feeds the later check that the whole cycle of walking, gathering
            // and returning was seen.
            foreach (var w in workers) states.Add(w.state);
            return zone.Transform.ChildCount >= 24;
        }, 180f);

        Assert.True(delivered, $"{zone.Transform.ChildCount} pieces by {game.Time:0} s; states seen: {string.Join(", ", states)}; " +
                               $"at {string.Join(", ", workers.Select(w => w.Transform.Position))}");
        // The pile's volume is met on the last leg, before route point 5, so the load is gone before Delivering is due.
        Assert.Superset(new HashSet<WorkerState> { WorkerState.GoingGatherZone, WorkerState.GoingResource, WorkerState.GatheringResource, WorkerState.GoingBase }, states);
        // Delivery alone could succeed with one worker lost over an edge, so both heights are
        // checked at the end.
        Assert.All(workers, w => Assert.True(w.Transform.Position.Y > -1f, "a worker fell off the island"));
    }

    [Fact]
    public void ASavedCompleteWorkersHouseRestoresTwoWorkersThatBring24PiecesToTheDropZoneWithinThreeMinutes()
    {
        // A fresh folder for each run keeps other saves out of the test, and the finally block
        // removes it even when an assertion fails.
        var folder = Directory.CreateTempSubdirectory("timberstead-workers-");
        try
        {
            Timberstead.Game.Content.WorldContent.Register();
            var options = new GameOptions { DataFolder = folder.FullName, Seed = 7 };
            var first = new HeadlessGame(options);
            first.Step();
            // The entry is written between two steps of the first game. The second game shares
            // only the options, and so the folder, which means its workers can come from nowhere
            // but the saved entry.
            first.Scene.Store!.SetString(PlayerPreferences.STRUCTURES, $"{(int)StructureType.WorkerHouse}-0-1-0-0");
            first.Step();

            var game = new HeadlessGame(options);
            // The workers are looked up only after two steps, when the restored house must already
            // have brought them out.
            game.Step(2);
            var workers = new List<GameObject>();
            game.Scene.FindAllWithTag("Worker", workers);
            Assert.Equal(2, workers.Count);
            var zone = game.Scene.FindWithTag("DropZone")!;

            var delivered = game.RunUntil(() => zone.Transform.ChildCount >= 24, 180f);

            Assert.True(delivered, $"{zone.Transform.ChildCount} pieces by {game.Time:0} s; workers " +
                                   string.Join(", ", workers.Select(w => $"{w.GetComponent<Worker>()!.state} at {w.Transform.Position}")));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Expects an array of at least three numbers in the order x, y, z; a shorter array or a value
    /// that is not a number throws.
    /// </summary>
    private static Vector3 Point(JsonElement xyz) => new(xyz[0].GetSingle(), xyz[1].GetSingle(), xyz[2].GetSingle());
}
