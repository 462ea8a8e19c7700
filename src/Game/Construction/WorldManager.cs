using Timberstead.Game.Core;

namespace Timberstead.Game.Construction;

/// <summary>The registry of the layout's construction sites. This first version only registers itself.</summary>
public sealed class WorldManager : TamselBehavior
{
    protected override void Awake() => RootManager.worldManager = this;

    protected override void Start() => LoadManagers();
}
