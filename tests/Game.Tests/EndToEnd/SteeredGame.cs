using System.Numerics;
using Timberstead.Engine.Scene;
using Timberstead.Engine.Storage;
using Timberstead.Game.Carrying;
using Timberstead.Game.Construction;
using Timberstead.Game.Core;
using Timberstead.Game.Hosting;

namespace Timberstead.Game.Tests.EndToEnd;

/// <summary>
/// A headless game on the real content, played only through the pointer the way a person would: put a finger down,
/// drag from it toward where the woodcutter should go (a drag right is world +x, a drag up is world +z), lift it.
/// </summary>
internal sealed class SteeredGame
{
    // A drag shorter than half the reference length (0.3 of the screen width) keeps the anchor where the finger went down.
    private const float DragPixels = 50f;

    private SteeredGame(HeadlessGame host) => Host = host;

    public HeadlessGame Host { get; }

    public GamePlayManager Session => Host.Game.Session;

    public GameObject Woodcutter => Session.player!;

    public CharCollecter Backpack => Woodcutter.GetComponent<CharCollecter>()!;

    public Vector3 Position => Woodcutter.Transform.Position;

    /// <summary>Boots a game kept in a data folder and waits for the main menu.</summary>
    public static SteeredGame Boot(string dataFolder, int seed)
    {
        var host = new HeadlessGame(new GameOptions { Seed = seed, DataFolder = dataFolder });
        var game = new SteeredGame(host);
        Assert.True(host.RunUntil(() => host.Game.Gui.guiActiveState == UIState.MainMenu && host.Game.Session.isLevelReady, 3f), "no main menu");
        return game;
    }

    public StructureController Site(StructureType type) => Host.Game.World.structures.Single(s => s.type == type && s.uid == 0);

    /// <summary>Drags toward a point across the ground until the woodcutter is within reach of it, then lifts the finger.</summary>
    public void WalkTo(Vector3 target, float within, float maxSeconds = 20f)
    {
        var anchor = new Vector2(Host.Scene.Screen.Width * 0.5f, Host.Scene.Screen.Height * 0.3f);
        var end = Host.Time + maxSeconds;
        Host.Press(anchor);
        while (Flat(target - Position).Length() > within)
        {
            Assert.True(Host.Time < end, $"did not reach {target} within {maxSeconds} s; stands at {Position}");
            var d = Vector2.Normalize(Flat(target - Position));
            // Neither pixel difference may be exactly 0, or the heading stays as it was.
            var drag = new Vector2(NotZero(d.X), NotZero(d.Y)) * DragPixels;
            Host.DragTo(anchor + drag, frames: 2);
        }

        Host.Release();
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static float NotZero(float v) => MathF.Abs(v) < 0.01f ? (v < 0f ? -0.01f : 0.01f) : v;

    /// <summary>The saved "structures" text as it stands in prefs.json on disk.</summary>
    public static string SavedStructures(string dataFolder)
    {
        using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(dataFolder, KeyValueStore.FileName)));
        return json.RootElement.GetProperty("strings").TryGetProperty(PlayerPreferences.STRUCTURES, out var text) ? text.GetString() ?? "" : "";
    }

    /// <summary>Writes a saved "structures" text into a data folder before a game opens it.</summary>
    public static void Save(string dataFolder, string structures)
    {
        var store = KeyValueStore.Open(dataFolder);
        store.SetString(PlayerPreferences.STRUCTURES, structures);
        store.Flush();
    }
}

/// <summary>A fresh, empty data folder that is removed afterwards.</summary>
internal sealed class TempDataFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "timberstead-e2e-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(Path)) Directory.Delete(Path, recursive: true);
    }
}
