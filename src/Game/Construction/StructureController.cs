using Timberstead.Engine.Scene;
using Timberstead.Game.Carrying;
using Timberstead.Game.Core;

namespace Timberstead.Game.Construction;

/// <summary>A construction site. This first version holds the counts that saving reads.</summary>
public class StructureController : Component
{
    public StructureType type;

    /// <summary>With <see cref="type"/>, the key of the saved progress: 0 or more, unique per type within a layout.</summary>
    public int uid;

    public int requiredGold;
    public int requiredStone;
    public int requiredWood;
    public int curGold;
    public int curStone;
    public int curWood;

    /// <summary>The site object's blocks that are still hidden and waiting for a piece.</summary>
    public readonly List<GameObject> constructionObjects = new();

    /// <summary>The pieces delivered into this site.</summary>
    public readonly List<CraftResource> activeResources = new();

    /// <summary>Counts one wood piece taken from a backpack for this site.</summary>
    public void IncreaseWood() => curWood++;

    /// <summary>Counts one stone piece taken from a backpack for this site.</summary>
    public void IncreaseStone() => curStone++;

    /// <summary>Told by each landing piece; the completion of the site is built on this.</summary>
    public void UpdateCraftingStatus()
    {
    }

    public bool IsCompleted() => curGold >= requiredGold && curStone >= requiredStone && curWood >= requiredWood;
}
