using Timberstead.Engine.Diagnostics;
using Timberstead.Engine.Storage;

namespace Timberstead.Game.Core;

/// <summary>The game's only access to the persistent store: every key, the coin total, the counters, saved sites.</summary>
public sealed partial class PlayerPreferences
{
    public const string COIN = "coin";
    public const string LEVEL = "level";
    public const string WIN_COUNT = "win_count";
    public const string LOSE_COUNT = "lose_count";
    public const string LAUNCH_COUNT = "launch_count";
    public const string PLAYER_NAME = "player_name";
    public const string ACTIVE_SKIN = "active_skin";
    public const string STRUCTURES = "structures";
    public const string MAX_SKIN = "max_skin";
    public const string SKIN = "skin";

    public const string DefaultPlayerName = "Player";

    // Per thread, so that scenes on different threads each keep their own run; GameStatics resets them.
    [ThreadStatic] private static PlayerPreferences? _instance;
    [ThreadStatic] private static KeyValueStore? _boundStore;

    private readonly KeyValueStore _store;
    private readonly HashSet<string> _warnedBelowFloor = new(StringComparer.Ordinal);

    private PlayerPreferences(KeyValueStore store)
    {
        _store = store;
        coins = GetCoins();
        launchCount = Increased(LAUNCH_COUNT);
        _store.SetInt(LAUNCH_COUNT, launchCount);
    }

    /// <summary>The one instance of this run, created on first use over the bound store (an in-memory one if none is bound).</summary>
    public static PlayerPreferences Instance => _instance ??= new PlayerPreferences(_boundStore ??= KeyValueStore.InMemory());

    /// <summary>The store the preferences read and write.</summary>
    public static KeyValueStore Store => _boundStore ??= KeyValueStore.InMemory();

    /// <summary>
    /// Binds the preferences to a store (the scene's). Binding another store than the current one starts a new run:
    /// the next use of <see cref="Instance"/> reads the coins again and counts a launch.
    /// </summary>
    public static void BindTo(KeyValueStore store)
    {
        if (ReferenceEquals(store, _boundStore)) return;
        _boundStore = store;
        _instance = null;
    }

    /// <summary>Forgets the instance and the store, so the next scene starts a fresh run.</summary>
    public static void Reset()
    {
        _instance = null;
        _boundStore = null;
    }

    /// <summary>The coin total: read from "coin" at creation and kept equal to what <see cref="UpdateCoins"/> writes.</summary>
    public int coins { get; private set; }

    /// <summary>The last index passed to <see cref="UpdateActiveSkin"/> in this run; 0 otherwise.</summary>
    public int selectedSkinIndex { get; private set; }

    /// <summary>The number of this run, counted from 1.</summary>
    public int launchCount { get; }

    /// <summary>The stored coin total; a negative one reads as 0, with a warning.</summary>
    public int GetCoins() => AtLeast(COIN, 0);

    /// <summary>Stores the coin total; a negative total is stored as 0.</summary>
    public void UpdateCoins(int count)
    {
        count = Math.Max(0, count);
        _store.SetInt(COIN, count);
        coins = count;
    }

    /// <summary>Adds to the coin total; it stops at int.MaxValue instead of wrapping.</summary>
    public void GainCoins(int count) => UpdateCoins(SaturatingAdd(coins, count));

    /// <summary>The stored level, 1 on a first run; a stored level below 1 reads as 1, with a warning.</summary>
    public int GetLevel() => AtLeast(LEVEL, 1);

    /// <summary>The level grows by one, and stops at int.MaxValue instead of wrapping.</summary>
    public void IncreaseLevel() => _store.SetInt(LEVEL, SaturatingAdd(GetLevel(), 1));

    public int GetWinCount() => AtLeast(WIN_COUNT, 0);

    public int GetLoseCount() => AtLeast(LOSE_COUNT, 0);

    public void IncreaseWinCount() => _store.SetInt(WIN_COUNT, Increased(WIN_COUNT));

    public void IncreaseLoseCount() => _store.SetInt(LOSE_COUNT, Increased(LOSE_COUNT));

    /// <summary>a + b, held at int.MinValue and int.MaxValue instead of wrapping round.</summary>
    public static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    // A counter read and counted once more: below 0 it starts again from 0, at int.MaxValue it stays there.
    private int Increased(string key) => SaturatingAdd(AtLeast(key, 0), 1);

    // A stored number the game can only count up from a floor: one below it (a damaged or edited save) reads as the
    // floor, with a warning once per key.
    private int AtLeast(string key, int floor)
    {
        var value = _store.GetInt(key, floor);
        if (value >= floor) return value;
        if (_warnedBelowFloor.Add(key)) Log.Warn($"saved \"{key}\" is {value}, below {floor}; read as {floor}");
        return floor;
    }

    public void UpdatePlayerName(string newName) => _store.SetString(PLAYER_NAME, newName);

    public string GetPlayerName()
    {
        var name = _store.GetString(PLAYER_NAME, "");
        return name.Length == 0 ? DefaultPlayerName : name;
    }

    public void UpdateActiveSkin(int index)
    {
        _store.SetInt(ACTIVE_SKIN, index);
        selectedSkinIndex = index;
    }
}
