using Timberstead.Game.Core;

namespace Timberstead.Game.UI;

/// <summary>The user interface manager. This first version only registers itself.</summary>
public sealed partial class GUIManager : TamselBehavior
{
    protected override void Awake() => RootManager.uiManager = this;

    protected override void Start() => LoadManagers();
}
