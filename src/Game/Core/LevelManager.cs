using System.Collections;
using System.Globalization;
using Timberstead.Engine.Timing;

namespace Timberstead.Game.Core;

/// <summary>Keeps the level number, turns it into the layout to load, reports levels to analytics, prepares the next.</summary>
public sealed class LevelManager : TamselBehavior
{
    /// <summary>Real seconds between a result screen's button and the set-up of the next level.</summary>
    public const float PrepareDelay = 0.2f;

    /// <summary>The number of level layouts; level numbers cycle through them.</summary>
    public int numLevels = Content.WorldContent.IslandCount;

    /// <summary>The level number the player has reached (1, 2, 3 …).</summary>
    public int currentLevel { get; private set; }

    /// <summary>The layout number of <see cref="currentLevel"/>, from 1 to <see cref="numLevels"/>.</summary>
    public int realLevel { get; private set; }

    protected override void Awake()
    {
        RootManager.levelManager = this;
        // The preferences follow the scene's store, so a new scene over a new store is a new run.
        if (Scene.Store is { } store) PlayerPreferences.BindTo(store);
        InitWithLevel(PlayerPreferences.Instance.GetLevel());
    }

    protected override void Start() => LoadManagers();

    public void OnLevelStart() => Analytics.GameStarted(LevelText, LayoutName);

    public void OnLevelSuccess()
    {
        var prefs = PlayerPreferences.Instance;
        prefs.IncreaseLevel();
        prefs.IncreaseWinCount();
        Analytics.GameFinished(LevelText, levelCompleted: true, score: 1f, LayoutName);
        StartRoutine(PrepareNewLevel());
    }

    public void OnLevelFail()
    {
        PlayerPreferences.Instance.IncreaseLoseCount();
        Analytics.GameFinished(LevelText, levelCompleted: false, score: 0f, LayoutName);
        StartRoutine(PrepareNewLevel());
    }

    public void OnLevelEnd() => StartRoutine(PrepareNewLevel());

    /// <summary>
    /// The pause before the set-up counts real time, so it is not stretched by the time scale. The next island's merged
    /// meshes are built meanwhile, off the game's thread.
    /// </summary>
    public IEnumerator PrepareNewLevel()
    {
        Content.WorldContent.PrepareAhead(GetRealLevelToPlay(PlayerPreferences.Instance.GetLevel()));
        yield return Wait.ForRealSeconds(PrepareDelay);
        ResetLevel(PlayerPreferences.Instance.GetLevel());
    }

    public void GainCoins(int count)
    {
        var prefs = PlayerPreferences.Instance;
        prefs.GainCoins(count);
    }

    public void ResetLevel(int level)
    {
        InitWithLevel(level);
        var session = gameplayManager ?? RootManager.gameplayManager
            ?? throw new InvalidOperationException("No GamePlayManager is registered to set up the level.");
        session.SetupGame(realLevel);
    }

    public void InitWithLevel(int level)
    {
        currentLevel = level;
        realLevel = GetRealLevelToPlay(level);
    }

    /// <summary>
    /// ((level − 1) mod numLevels) + 1 for any level: a level below 1 reads as 1 and the remainder is kept positive, so
    /// every int (a damaged save's 0 or -5 too) gives a layout from 1 to <see cref="numLevels"/>.
    /// </summary>
    public int GetRealLevelToPlay(int level)
    {
        var n = Math.Max(1, numLevels);
        var l = Math.Max(1, level);
        return (((l - 1) % n) + n) % n + 1;
    }

    /// <summary>The name of the layout the current level is played on ("Level" and its number).</summary>
    public string LayoutName => "Level" + realLevel.ToString(CultureInfo.InvariantCulture);

    private string LevelText => currentLevel.ToString(CultureInfo.InvariantCulture);
}
