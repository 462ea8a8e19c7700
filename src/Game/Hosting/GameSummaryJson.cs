using System.Numerics;
using System.Text;
using System.Text.Json;
using Timberstead.Engine.Scene;
using Timberstead.Game.Carrying;
using Timberstead.Game.Core;
using Timberstead.Game.Player;

namespace Timberstead.Game.Hosting;

/// <summary>
/// The end-of-run summary as one JSON object, read off the game's managers: the session and interface states, the
/// coins, the woodcutter's position and load, every site's progress, the workers, horses and drop-zone pieces, and
/// the saved "structures" text. Extra figures of the host (frame times, memory) follow the game's own keys.
/// </summary>
public static class GameSummaryJson
{
    /// <summary>The summary of a running game's scene, on one line; <paramref name="extra"/> numbers come last, in order.</summary>
    public static string Of(Scene scene, IEnumerable<KeyValuePair<string, double>>? extra = null) => Write(w =>
    {
        WriteGame(scene, w);
        WriteFigures(w, extra);
    });

    /// <summary>
    /// A host's figures added after the keys of a summary object; a summary that is not a JSON object (another game's
    /// line) is kept whole under "summary", so the result is always one JSON object.
    /// </summary>
    public static string WithFigures(string summary, IEnumerable<KeyValuePair<string, double>> figures) => Write(w =>
    {
        JsonDocument? doc = null;
        try
        {
            doc = JsonDocument.Parse(summary);
        }
        catch (JsonException)
        {
        }

        using (doc)
        {
            if (doc is { RootElement.ValueKind: JsonValueKind.Object })
            {
                foreach (var property in doc.RootElement.EnumerateObject()) property.WriteTo(w);
            }
            else
            {
                w.WriteString("summary", summary);
            }
        }

        WriteFigures(w, figures);
    });

    private static string Write(Action<Utf8JsonWriter> body)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            body(w);
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private static void WriteFigures(Utf8JsonWriter w, IEnumerable<KeyValuePair<string, double>>? figures)
    {
        if (figures is null) return;
        foreach (var (key, value) in figures) w.WriteNumber(key, Round(value));
    }

    private static void WriteGame(Scene scene, Utf8JsonWriter w)
    {
        var session = RootManager.gameplayManager;
        var levels = RootManager.levelManager;
        w.WriteNumber("frames", scene.Time.FrameCount);
        w.WriteNumber("level", levels?.currentLevel ?? 0);
        w.WriteNumber("layout", levels?.realLevel ?? 0);
        w.WriteString("sceneState", (session?.state ?? SceneState.MainMenu).ToString());
        w.WriteString("uiState", (RootManager.uiManager?.guiActiveState ?? UIState.Preload).ToString());
        w.WriteNumber("coins", PlayerPreferences.Instance.coins);
        w.WriteNumber("sessionCoins", session?.numCoins ?? 0);

        var player = session?.player is { IsDestroyed: false } p ? p : null;
        var collecter = session?.collecter ?? player?.GetComponent<CharCollecter>();
        var movement = session?.movement ?? player?.GetComponent<CharMovement>();
        w.WriteStartObject("player");
        WriteVector(w, "position", player?.Transform.Position ?? Vector3.Zero);
        w.WriteNumber("wood", collecter?.woodCount ?? 0);
        w.WriteNumber("stone", collecter?.stoneCount ?? 0);
        w.WriteNumber("gold", collecter?.goldCount ?? 0);
        w.WriteBoolean("mounted", movement?.isMounted ?? false);
        w.WriteEndObject();

        w.WriteStartArray("sites");
        if (RootManager.worldManager is { } world)
        {
            foreach (var site in world.structures)
            {
                w.WriteStartObject();
                w.WriteString("type", site.type.ToString());
                w.WriteNumber("uid", site.uid);
                w.WriteNumber("wood", site.curWood);
                w.WriteNumber("requiredWood", site.requiredWood);
                w.WriteNumber("stone", site.curStone);
                w.WriteNumber("requiredStone", site.requiredStone);
                w.WriteBoolean("complete", site.isBuildingCompleted);
                w.WriteEndObject();
            }
        }

        w.WriteEndArray();

        var found = new List<GameObject>();
        scene.FindAllWithTag(GameTags.Worker, found);
        w.WriteNumber("workers", found.Count);
        found.Clear();
        scene.FindAllWithTag(GameTags.Mount, found);
        w.WriteNumber("horses", found.Count);
        w.WriteNumber("dropZonePieces", scene.FindWithTag(GameTags.DropZone)?.Transform.ChildCount ?? 0);
        var store = scene.Store ?? PlayerPreferences.Store;
        w.WriteString("structures", store.GetString(PlayerPreferences.STRUCTURES));
        w.WriteStartObject("upgrades");
        foreach (var upgrade in Upgrades.All) w.WriteNumber(upgrade.SummaryName, PlayerPreferences.Instance.GetUpgradeLevel(upgrade));
        w.WriteEndObject();
        w.WriteNumber("look", PlayerPreferences.Instance.GetActiveSkin());
        w.WriteNumber("gameTime", Round(scene.Time.Time));
        w.WriteNumber("objects", scene.ObjectCount);
    }

    private static void WriteVector(Utf8JsonWriter w, string name, Vector3 v)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(Round(v.X));
        w.WriteNumberValue(Round(v.Y));
        w.WriteNumberValue(Round(v.Z));
        w.WriteEndArray();
    }

    // Three decimals are plenty for a reader and keep float noise such as 1.0000001 out of the line.
    private static double Round(double value) => double.IsFinite(value) ? Math.Round(value, 3) : 0;
}
