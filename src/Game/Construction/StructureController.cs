using Timberstead.Engine.Scene;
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

    public bool IsCompleted() => curGold >= requiredGold && curStone >= requiredStone && curWood >= requiredWood;
}
