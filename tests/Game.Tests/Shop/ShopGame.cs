using System.Numerics;
using Timberstead.Engine.Scene;
using Timberstead.Engine.Storage;
using Timberstead.Engine.UI;
using Timberstead.Game.Core;
using Timberstead.Game.Hosting;
using Timberstead.Game.Tests.EndToEnd;
using Timberstead.Game.Tests.Playthrough;
using Timberstead.Game.UI;

namespace Timberstead.Game.Tests.Shop;

/// <summary>A headless game of the real content kept in a data folder, at its main menu, played by taps and coins moved onto characters.</summary>
internal sealed class ShopGame : IDisposable
{
    /// <summary>Every site of the first island restored complete: the level is won at the first touch, and two workers are at work.</summary>
    public const string EverySiteComplete = "0-0-1-0-0,2-0-1-0-0,4-0-1-0-0,1-0-1-0-0,3-0-1-0-0";

    private readonly TempDataFolder _folder;

    private ShopGame(TempDataFolder folder, HeadlessGame host)
    {
        _folder = folder;
        Host = host;
    }

    public HeadlessGame Host { get; private set; }

    public string Folder => _folder.Path;

    public GamePlayManager Session => Host.Game.Session;

    public GUIManager Gui => Host.Game.Gui;

    public static PlayerPreferences Prefs => PlayerPreferences.Instance;

    /// <summary>Writes the ints and texts into a fresh data folder, boots a game on it and waits for the main menu.</summary>
    public static ShopGame Boot(IReadOnlyDictionary<string, int>? ints = null, string? structures = null, int seed = 5)
    {
        GameStatics.Reset();
        AutoplayedGame.RegisterContent();
        var folder = new TempDataFolder();
        var store = KeyValueStore.Open(folder.Path);
        foreach (var (key, value) in ints ?? new Dictionary<string, int>()) store.SetInt(key, value);
        if (structures is not null) store.SetString(PlayerPreferences.STRUCTURES, structures);
        store.Flush();
        var game = new ShopGame(folder, Start(folder.Path, seed));
        return game;
    }

    /// <summary>A new run on the same data folder (the last run's store is written out first).</summary>
    public void Relaunch(int seed = 6)
    {
        Host.Game.Store.Flush();
        Host = Start(Folder, seed);
    }

    private static HeadlessGame Start(string folder, int seed)
    {
        var host = new HeadlessGame(new GameOptions { Seed = seed, DataFolder = folder });
        Assert.True(host.RunUntil(() => host.Game.Gui.guiActiveState == UIState.MainMenu && host.Game.Session.isLevelReady
            && host.Game.Gui.shopButton!.GameObject.ActiveInHierarchy, 3f), "no main menu");
        return host;
    }

    /// <summary>A press and a release on the middle of a button, then a frame for what it does.</summary>
    public void Tap(Button? button)
    {
        Assert.NotNull(button);
        Assert.True(button.GameObject.ActiveInHierarchy, $"{button.GameObject.Name} is not shown");
        Host.Tap(Hosting.TestGame.CentreOf(button.GameObject));
        Host.Step();
    }

    /// <summary>The first touch of the level, away from every button.</summary>
    public void StartLevel()
    {
        Host.Tap(new Vector2(Host.Scene.Screen.Width * 0.5f, Host.Scene.Screen.Height * 0.55f));
        Assert.True(Host.RunUntil(() => Session.state != SceneState.MainMenu, 1f), "the level did not start");
    }

    /// <summary>Puts a coin of the layout where a character stands, so that it touches it.</summary>
    public GameObject PutCoinOn(GameObject character)
    {
        var coins = new List<GameObject>();
        Host.Scene.FindAllWithTag("Coin", coins);
        var coin = coins.First(c => !c.IsDestroyed);
        coin.Transform.Position = character.Transform.Position;
        return coin;
    }

    /// <summary>Coins moved onto a character one after another, each picked up before the next comes.</summary>
    public void FeedCoins(GameObject character, int count, Func<int> counted)
    {
        for (var i = 0; i < count; i++)
        {
            var before = counted();
            PutCoinOn(character);
            Assert.True(Host.RunUntil(() => counted() > before, 1f), $"{character.Name} did not pick up coin {i + 1}");
        }
    }

    public List<GameObject> Workers()
    {
        var found = new List<GameObject>();
        Host.Scene.FindAllWithTag("Worker", found);
        return found;
    }

    public string TextOf(GameObject? parent, params string[] path)
    {
        var t = parent!.Transform;
        foreach (var name in path) t = t.Find(name)!;
        return t.GameObject.GetComponent<Text>()!.Content;
    }

    public void Dispose() => _folder.Dispose();
}
