namespace Timberstead.Game.Content.Sounds;

/// <summary>The names the game plays its sounds by.</summary>
public static class SoundNames
{
    public const string LevelSuccess = "LevelSuccess";
    public const string BuildingComplete1 = "BuildingComplete1";
    public const string BuildingComplete2 = "BuildingComplete2";
    public const string WorkerCreated = "WorkerCreated";
    public const string Mounted = "Mounted";
    public const string TreeCut = "TreeCut";
    public const string StoneBreak = "StoneBreak";
    public const string TreeHit1 = "TreeHit1";
    public const string TreeHit2 = "TreeHit2";
    public const string TreeHit3 = "TreeHit3";
    public const string StoneHit1 = "StoneHit1";
    public const string StoneHit2 = "StoneHit2";
    public const string StoneHit3 = "StoneHit3";
    public const string Swing = "Swing";
    public const string LeftF = "LeftF";
    public const string RightF = "RightF";
    public const string WoodPlace = "WoodPlace";
    public const string StonePlace = "StonePlace";
    public const string CoinCollect = "CoinCollect";
    public const string Button = "Button";

    /// <summary>A purchase in the shop.</summary>
    public const string Upgrade = "Upgrade";

    /// <summary>The soft hammering loop of a site being built.</summary>
    public const string Building = "Building";

    /// <summary>The gentle wind-and-birds background loop.</summary>
    public const string Ambient = "Ambient";

    /// <summary>A trap snapping on the woodcutter, before it is sent back.</summary>
    public const string TrapHit = "TrapHit";

    /// <summary>The backpack has just filled up.</summary>
    public const string BackpackFull = "BackpackFull";

    /// <summary>The surf at the shore, louder the nearer the woodcutter is to the water.</summary>
    public const string Waves = "Waves";

    /// <summary>The background tunes, one per level mood, in the order the levels take them.</summary>
    public static readonly IReadOnlyList<string> Music = new[] { "MusicMeadow", "MusicBreeze", "MusicDusk" };

    /// <summary>Every effect played by name, in the order of the effect table.</summary>
    public static readonly IReadOnlyList<string> Effects = new[]
    {
        LevelSuccess, BuildingComplete1, BuildingComplete2, WorkerCreated, Mounted, TreeCut, StoneBreak,
        TreeHit1, TreeHit2, TreeHit3, StoneHit1, StoneHit2, StoneHit3, Swing, LeftF, RightF,
        WoodPlace, StonePlace, CoinCollect, Button,
        TrapHit, BackpackFull,
        Upgrade,
    };

    /// <summary>The looping sounds, played on their own sources.</summary>
    public static readonly IReadOnlyList<string> Loops = new[] { Building, Ambient, Waves, Music[0], Music[1], Music[2] };
}
