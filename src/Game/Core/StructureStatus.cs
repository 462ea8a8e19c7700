/*
 * Carries a site's kind, id, completion flag and piece counts as plain mutable fields; the flag is
 * stored separately and is not derived from the counts, so changing one leaves the other as it
 * was.
 */
namespace Timberstead.Game.Core;

/// <summary>The saved progress of one construction site.</summary>
public sealed class StructureStatus
{
    public StructureType type;
    public int uid;
    public bool isCompleted;
    public int curWood;
    public int curStone;

    public StructureStatus(StructureType type, int uid, bool isCompleted, int curWood, int curStone)
    {
        this.type = type;
        this.uid = uid;
        this.isCompleted = isCompleted;
        this.curWood = curWood;
        this.curStone = curStone;
    }

    /// <summary>
    /// For example, an unfinished stable with uid 3, 5 wood and 2 stone gives "Stable 3 building 5
    /// wood 2 stone".
    /// </summary>
    public override string ToString() => $"{type} {uid} {(isCompleted ? "complete" : "building")} {curWood} wood {curStone} stone";
}
