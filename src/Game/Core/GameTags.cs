namespace Timberstead.Game.Core;

/// <summary>
/// The game's tags and the names of the children it looks up: the templates give them, the rules find by them, so
/// each lives here once.
/// </summary>
public static class GameTags
{
    public const string Player = "Player";
    public const string Worker = "Worker";

    /// <summary>The horse's solid body, which the woodcutter mounts by running into it.</summary>
    public const string Mount = "Mount";

    /// <summary>The seat a rider is put on, under the horse.</summary>
    public const string Saddle = "Saddle";

    /// <summary>The shelf of a character's rig that carried pieces stand on.</summary>
    public const string Backpack = "Backpack";

    public const string Tree = "TreeTrigger";
    public const string Stone = "StoneTrigger";
    public const string WoodPiece = "ResourceWood";
    public const string StonePiece = "ResourceStone";
    public const string GoldPiece = "ResourceGold";
    public const string Coin = "Coin";
    public const string Trap = "Trap";
    public const string DropZone = "DropZone";

    /// <summary>A walkable ground tile.</summary>
    public const string Platform = "Platform";

    /// <summary>A construction site.</summary>
    public const string Structure = "Structure";

    /// <summary>A wood block of a site, shown once a piece has filled it.</summary>
    public const string WoodBlock = "BuildingWood";

    /// <summary>A stone block of a site, shown once a piece has filled it.</summary>
    public const string StoneBlock = "BuildingStone";

    /// <summary>The virtual camera that follows the woodcutter.</summary>
    public const string MainVcam = "MainVCAM";

    /// <summary>The children that rules find by name.</summary>
    public static class Children
    {
        /// <summary>The particle burst of a node or a site.</summary>
        public const string Vfx = "VFX";

        /// <summary>What is left of a felled tree.</summary>
        public const string Stump = "stump";

        /// <summary>The crown of a tree, which tips over when it is felled.</summary>
        public const string Crown = "up";

        /// <summary>The shape a figure or a coin shows, under its moving root.</summary>
        public const string Model = "Model";
    }
}
