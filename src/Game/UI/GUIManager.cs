using Timberstead.Game.Core;

namespace Timberstead.Game.UI;

/// <summary>The user interface manager. This first version only registers itself.</summary>
public sealed partial class GUIManager : TamselBehavior
{
    /// <summary>The UI state that the rest of the game reads.</summary>
    public UIState guiActiveState = UIState.Preload;

    protected override void Awake() => RootManager.uiManager = this;

    protected override void Start() => LoadManagers();

    /// <summary>Adds an amount to the HUD counter of a resource; the counters themselves come with the HUD.</summary>
    public void UpdateGUIResource(ResourceType resourceType, int amount)
    {
    }
}
