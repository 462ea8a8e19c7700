using Timberstead.Game.Core;

namespace Timberstead.Game.Construction;

/// <summary>The registry of the layout's construction sites. This first version only registers itself.</summary>
public sealed class WorldManager : TamselBehavior
{
    protected override void Awake() => RootManager.worldManager = this;

    protected override void Start() => LoadManagers();

    /// <summary>Stores the progress of every registered site; the registry of sites comes with the site restore.</summary>
    public void SaveStructures()
    {
    }
}
