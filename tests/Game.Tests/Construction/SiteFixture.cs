using System.Numerics;
using Timberstead.Engine.Audio;
using Timberstead.Engine.Scene;
using Timberstead.Game.Carrying;
using Timberstead.Game.Construction;
using Timberstead.Game.Content.Art;
using Timberstead.Game.Content.World;
using Timberstead.Game.Core;
using Timberstead.Game.Tests.Support;

namespace Timberstead.Game.Tests.Construction;

/// <summary>
/// A game scene with real construction sites built from the game's blueprints, a sound table whose plays the mixer
/// records, and ground to stand on. Sites are spawned under the level layout and registered like a set-up does.
/// </summary>
internal sealed class SiteFixture
{
    public static readonly string[] SoundNames = ["BuildingComplete1", "BuildingComplete2", "WorkerCreated", "Mounted", "LevelSuccess", "WoodPlace", "StonePlace"];

    public SiteFixture(string saved = "", bool inGame = true)
    {
        Game = new GameScene(inGame: inGame);
        Game.AddGround(Vector3.Zero, new Vector2(60f, 60f));
        // A second sound manager with a table replaces the silent one in the registry before any site is made.
        var table = SoundNames.Select(n => new AudioManager.SfxClipsClass { clipName = n, audioClip = new AudioClip(n, new float[64]) }).ToArray();
        var sounds = new GameObject("Sounds");
        Audio = sounds.AddComponent(new AudioManager { sfxClips = table });
        Game.Scene.Add(sounds);
        if (saved.Length > 0) PlayerPreferences.Store.SetString(PlayerPreferences.STRUCTURES, saved);
    }

    public GameScene Game { get; }

    public AudioManager Audio { get; }

    public WorldManager Worlds => Game.Worlds;

    public string SavedText => PlayerPreferences.Store.GetString(PlayerPreferences.STRUCTURES, "");

    public AudioMixer Mixer => Game.Scene.Service<AudioMixer>();

    public int Played(string sound) => Mixer.CountPlayed(sound);

    /// <summary>Spawns a site of a blueprint under the layout (not yet registered).</summary>
    public StructureController AddSite(StructureType type, int uid = 0, Vector3? at = null, string? blueprint = null)
    {
        var name = type.ToString();
        var print = Blueprint.Load(Blueprint.ContentPath(blueprint ?? name));
        var position = at ?? new Vector3(((int)type - 3) * 9f, 0f, 12f);
        var layout = new SiteLayout(name, uid, print.Name, position, 0f, position + new Vector3(0f, 0f, -4f), print);
        var root = Game.Scene.Add(SiteTemplate.Build(layout), position, Quaternion.Identity, Game.World.Transform);
        return root.Transform.Find("Structure")!.GameObject.GetComponent<StructureController>()!;
    }

    /// <summary>Registers the sites and restores the saved progress, then lets the first frame run their starts.</summary>
    public void SetUp()
    {
        Worlds.LoadStructures();
        Game.Step();
    }

    public int CountActiveBlocks(StructureController site, string tag) =>
        site.Transform.Children.Count(c => c.GameObject.CompareTag(tag) && c.GameObject.ActiveSelf);

    public List<GameObject> Workers()
    {
        var found = new List<GameObject>();
        Game.Scene.FindAllWithTag("Worker", found);
        return found;
    }

    public List<GameObject> Horses()
    {
        var found = new List<GameObject>();
        Game.Scene.FindAllWithTag("Mount", found);
        return found;
    }

    /// <summary>Counts pieces into a site the way a delivery step does, one landing per piece.</summary>
    public static void Deliver(StructureController site, int wood, int stone)
    {
        for (var i = 0; i < stone; i++) site.IncreaseStone();
        for (var i = 0; i < wood; i++) site.IncreaseWood();
    }

    /// <summary>The woodcutter away from the sites, carrying pieces picked up and flown into its backpack.</summary>
    public CharCollecter LoadedWoodcutter(int wood, int stone)
    {
        var collecter = Game.SpawnPlayer(new Vector3(0f, 0f, -20f)).GetComponent<CharCollecter>()!;
        Game.Step();
        if (stone > 0) Carrying.CarryTestKit.Carry(Game, collecter, ResourceType.Stone, stone);
        if (wood > 0) Carrying.CarryTestKit.Carry(Game, collecter, ResourceType.Wood, wood);
        return collecter;
    }
}
