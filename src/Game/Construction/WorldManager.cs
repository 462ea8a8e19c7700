using Timberstead.Engine.Diagnostics;
using Timberstead.Engine.Scene;
using Timberstead.Game.Carrying;
using Timberstead.Game.Core;

namespace Timberstead.Game.Construction;

/// <summary>
/// The registry of the construction sites of the layout in play: registers them at set-up, restores and saves their
/// progress, and ends the level with the win stage once every site stands complete during play.
/// </summary>
public sealed class WorldManager : TamselBehavior
{
    private readonly List<GameObject> _found = new();
    private bool _winSent;
    private bool _levelWon;

    /// <summary>The construction sites of the layout in play, in the order of the search by tag.</summary>
    public readonly List<StructureController> structures = new();

    /// <summary>True from the frame the layout's last site completed in play until the next set-up.</summary>
    public bool IsLevelWon => _levelWon;

    protected override void Awake() => RootManager.worldManager = this;

    protected override void Start() => LoadManagers();

    /// <summary>The level end: every site of the layout complete while the session is in play starts the win stage, once.</summary>
    protected override void Update()
    {
        if (_winSent || structures.Count == 0) return;
        var session = gameplayManager ?? RootManager.gameplayManager;
        if (session is null || session.state != SceneState.InGame) return;
        foreach (var site in structures)
        {
            if (!site.isBuildingCompleted || IsGone(site)) return;
        }

        _winSent = true;
        _levelWon = true;
        session.RunWinStage();
    }

    /// <summary>Registers the spawned layout's sites, counts their blocks and restores their saved progress.</summary>
    public void LoadStructures()
    {
        structures.Clear();
        _winSent = false;
        _levelWon = false;
        // The workshop's bigger loads come back only with a workshop restored as complete in this set-up.
        CharCollecter.isWorkshopUpgraded = false;

        _found.Clear();
        Scene.FindAllWithTag(GameTags.Structure, _found);
        foreach (var o in _found)
        {
            var site = o.GetComponent<StructureController>();
            if (site is not null) structures.Add(site);
        }

        _found.Clear();

        foreach (var site in structures)
        {
            site.requiredWood = 0;
            site.requiredStone = 0;
            foreach (var child in site.Transform.Children)
            {
                if (child.GameObject.CompareTag(GameTags.WoodBlock)) site.requiredWood++;
                else if (child.GameObject.CompareTag(GameTags.StoneBlock)) site.requiredStone++;
            }

            // Every delivered piece is parented to the site and listed by it: room for all of them at once.
            site.Transform.EnsureChildCapacity(site.Transform.ChildCount + site.requiredResourceCount);
            site.activeResources.EnsureCapacity(site.requiredResourceCount);
            site.UpdateTexts();
        }

        // A damaged text yields only the entries that could be read; reading never stops the set-up.
        var repaired = 0;
        string? firstRepaired = null;
        foreach (var record in PlayerPreferences.Instance.GetSavedStructures())
        {
            foreach (var site in structures)
            {
                if (site.type != record.type || site.uid != record.uid) continue;
                // A site already restored as complete takes no further record: a repeated entry must not spawn its workers twice.
                if (site.isBuildingCompleted) continue;
                if (record.isCompleted)
                {
                    site.CompleteBuilding(true);
                    continue;
                }

                // A count can only be what the site can take. Counts that meet its needs make a complete building, as
                // if its last piece had just been counted: a site that takes no more pieces and never completes
                // would keep the level from ever being won.
                site.curWood = Math.Clamp(record.curWood, 0, site.requiredWood);
                site.curStone = Math.Clamp(record.curStone, 0, site.requiredStone);
                var clamped = site.curWood != record.curWood || site.curStone != record.curStone;
                if (site.IsCompleted())
                {
                    site.CompleteBuilding(true);
                    clamped = true;
                }
                else
                {
                    site.UpdateTexts();
                }

                if (!clamped) continue;
                repaired++;
                firstRepaired ??= $"{record.type} {record.uid}: {record.curWood} wood, {record.curStone} stone";
            }
        }

        if (repaired > 0)
        {
            Log.Warn($"saved structures: {repaired} {(repaired == 1 ? "site's counts were" : "sites' counts were")} beyond what the site needs or met it without the site marked complete; restored within its needs (first: {firstRepaired})");
            SaveStructures();
        }

        foreach (var site in structures)
        {
            if (site.IsCompleted()) continue;
            site.constructionObjects.Clear();
            foreach (var child in site.Transform.Children)
            {
                site.constructionObjects.Add(child.GameObject);
                child.GameObject.SetActive(false);
            }

            site.UpdateInitialBlocks();
        }
    }

    /// <summary>Writes the progress of every registered site into the saved "structures" text.</summary>
    public void SaveStructures()
    {
        structures.RemoveAll(IsGone);
        PlayerPreferences.Instance.SaveStructures(structures);
    }

    /// <summary>
    /// A site left the scene with its layout. After a won level that is the success screen's button ending the session,
    /// so the saved settlement is cleared then, in the same frame as the level advance is stored: the next level starts
    /// a new settlement, and a game closed before the button keeps its win.
    /// </summary>
    internal void StructureRemoved(StructureController site)
    {
        structures.Remove(site);
        if (!_levelWon) return;
        _levelWon = false;
        PlayerPreferences.Instance.SaveStructures(Array.Empty<StructureController>());
    }

    private static bool IsGone(StructureController site) => site.IsDestroyed || site.GameObject.IsDestroyed;
}
