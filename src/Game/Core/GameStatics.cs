using Timberstead.Engine.Content;
using Timberstead.Game.Carrying;
using Timberstead.Game.Look;
using Timberstead.Game.UI;

namespace Timberstead.Game.Core;

/// <summary>
/// The one owner of the game's static state. What a run keeps in statics (the managers' registry, the workshop and
/// developer flags, the preferences and their store, the safe-area helpers, the name list, the analytics folder, the
/// resource stand-ins) is kept per thread, so that scenes on different threads never see each other's; Reset puts all
/// of it back as a new run finds it. The bootstrap and every test fixture call it before they build a scene.
/// Process-wide content (templates, meshes, sounds) is built once, under locks, and is not reset.
/// </summary>
public static class GameStatics
{
    /// <summary>Forgets everything the last run on this thread left in statics.</summary>
    public static void Reset()
    {
        RootManager.Reset();
        PlayerPreferences.Reset();
        UISafeArea.ResetShared();
        NameGenerator.ResetInstance();
        CharCollecter.isWorkshopUpgraded = false;
        CharCollecter.developerKeys = false;
        Analytics.DataFolder = null;
        Resources.ClearStandIns();
    }
}
