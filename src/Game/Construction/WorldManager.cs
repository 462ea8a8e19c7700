using Timberstead.Game.Core;

namespace Timberstead.Game.Construction;

/// <summary>The registry of the layout's construction sites. This first version only registers itself.</summary>
public sealed class WorldManager : TamselBehavior
{
    protected override void Awake() => RootManager.worldManager = this;

    protected override void Start() => LoadManagers();

    /// <summary>The construction sites of the layout, registered by <see cref="LoadStructures"/>.</summary>
    public readonly List<StructureController> structures = new();

    /// <summary>Registers the sites of the spawned layout; restoring their saved progress comes with the site restore.</summary>
    public void LoadStructures()
    {
        structures.Clear();
        RootManager.gameplayManager?.world?.GetComponentsInChildren(structures);
    }

    /// <summary>Stores the progress of every registered site; the registry of sites comes with the site restore.</summary>
    public void SaveStructures()
    {
    }
}
