/*
 * Holds the named colours that the mesh builders and the character effects read. Each is parsed
 * from its hex string once, when the class is initialised, and has no setter, so callers derive
 * shades by multiplying, as in Bark * 0.92f, instead of changing the entry. The strings carry no
 * alpha; fading effects add it with WithAlpha where they use the colour. Several entries serve
 * unrelated objects, so check their uses before retuning one.
 */
using Timberstead.Engine.Mathematics;

namespace Timberstead.Game.Content.Art;

/// <summary>The game's soft, bright pastel colours: one palette for every model, so the island reads as one place.</summary>
public static class Palette
{
    // Ground and water
    public static Color Grass { get; } = Color.FromHex("#9CDB7A");
    public static Color GrassLight { get; } = Color.FromHex("#B8EA8E");
    public static Color GrassDark { get; } = Color.FromHex("#7CC46A");
    public static Color Soil { get; } = Color.FromHex("#C9A27E");
    public static Color Sand { get; } = Color.FromHex("#F6E2A8");
    public static Color SandWet { get; } = Color.FromHex("#E3C98E");
    public static Color Water { get; } = Color.FromHex("#7FD3E8");
    public static Color WaterDeep { get; } = Color.FromHex("#5CB8DB");
    /// <summary>
    /// Also tints the axe's swing trail, so a change here shows beyond the water.
    /// </summary>
    public static Color Foam { get; } = Color.FromHex("#E9FAFF");

    // Trees and plants
    public static Color Bark { get; } = Color.FromHex("#A9775A");
    /// <summary>
    /// The trunk of blossom trees; the other shapes use Bark.
    /// </summary>
    public static Color BarkLight { get; } = Color.FromHex("#C8966F");
    /// <summary>
    /// Shared by the stump's cut face and the ends of the carried log, so felled wood matches its
    /// pieces.
    /// </summary>
    public static Color CutWood { get; } = Color.FromHex("#F4D39B");
    public static Color Leaves { get; } = Color.FromHex("#7FD17B");
    public static Color LeavesLight { get; } = Color.FromHex("#A6E38A");
    /// <summary>
    /// The lowest ball of a round crown, with Leaves and then LeavesLight above, so the tree
    /// brightens upward.
    /// </summary>
    public static Color LeavesDeep { get; } = Color.FromHex("#5DBB78");
    public static Color Pine { get; } = Color.FromHex("#5FC493");
    public static Color Blossom { get; } = Color.FromHex("#FFB3C7");
    public static Color Flower1 { get; } = Color.FromHex("#FFD36E");
    public static Color Flower2 { get; } = Color.FromHex("#FF9AA8");
    public static Color Flower3 { get; } = Color.FromHex("#B9A8FF");

    // Stone
    public static Color Stone { get; } = Color.FromHex("#B7BDCC");
    public static Color StoneLight { get; } = Color.FromHex("#D2D7E3");
    /// <summary>
    /// Scaled by 0.8 for the crack on the first damaged stone, which must stand out against Stone.
    /// </summary>
    public static Color StoneDark { get; } = Color.FromHex("#9299AD");

    // Building materials
    public static Color Plank { get; } = Color.FromHex("#E0A870");
    public static Color PlankDark { get; } = Color.FromHex("#C38A5A");
    public static Color Brick { get; } = Color.FromHex("#C5CAD6");
    public static Color Roof { get; } = Color.FromHex("#F28B82");
    public static Color Gold { get; } = Color.FromHex("#FFD45C");
    /// <summary>
    /// The coin's rim and centre bar, kept darker than Gold so they read against its face.
    /// </summary>
    public static Color GoldDeep { get; } = Color.FromHex("#F0B43C");
    public static Color Metal { get; } = Color.FromHex("#C9D3E0");
    public static Color MetalDark { get; } = Color.FromHex("#8D97A8");

    // Characters
    public static Color Skin { get; } = Color.FromHex("#FFD2B0");
    public static Color Shirt { get; } = Color.FromHex("#FF7E6B");
    public static Color Trousers { get; } = Color.FromHex("#5C8FD6");
    public static Color Boot { get; } = Color.FromHex("#7A5844");
    public static Color Hat { get; } = Color.FromHex("#FFC94D");
    public static Color WorkerShirt { get; } = Color.FromHex("#6ECFB8");
    public static Color WorkerTrousers { get; } = Color.FromHex("#8C7BD1");
    public static Color WorkerHat { get; } = Color.FromHex("#FF9C5B");
    public static Color Eye { get; } = Color.FromHex("#3B3350");
    public static Color Horse { get; } = Color.FromHex("#D9A47A");
    public static Color HorseMane { get; } = Color.FromHex("#7D5A48");
    public static Color Saddle { get; } = Color.FromHex("#C0504D");
    public static Color Hoof { get; } = Color.FromHex("#5E4A42");

    // Props and effects
    public static Color Trap { get; } = Color.FromHex("#8E8AA8");
    public static Color TrapSpike { get; } = Color.FromHex("#E9ECF5");
    /// <summary>
    /// Shows as a 0.08 wide rim where the trap's lower plate, radius 0.5, extends past the upper
    /// one at 0.42.
    /// </summary>
    public static Color Warning { get; } = Color.FromHex("#FF6F7D");
    public static Color Footprint { get; } = Color.FromHex("#6B8F55");
    public static Color Sparkle { get; } = Color.FromHex("#FFF4B8");
    /// <summary>
    /// Colours the construction gems and the pickaxe's trail.
    /// </summary>
    public static Color SparkleBlue { get; } = Color.FromHex("#BFF0FF");
    public static Color Fence { get; } = Color.FromHex("#F1D3AE");
    public static Color Sign { get; } = Color.FromHex("#E8B887");
}
