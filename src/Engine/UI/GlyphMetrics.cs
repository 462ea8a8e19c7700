namespace Timberstead.Engine.UI;

/// <summary>How wide characters are in the font that draws the interface, so that text is laid out where it is drawn.</summary>
public interface IGlyphMetrics
{
    /// <summary>The horizontal advance of a character at a font size (the height of a line box), in logical pixels.</summary>
    float Advance(char c, float fontSize, bool bold);

    /// <summary>The part of a line box below the baseline, as a fraction of the font size.</summary>
    float DescentRatio { get; }
}

/// <summary>The glyph metrics in use; the window plugs in its loaded font's, headless runs keep the built-in table.</summary>
public static class GlyphMetrics
{
    private static IGlyphMetrics _provider = ApproximateGlyphMetrics.Instance;

    /// <summary>The provider every text measures with. Setting it makes every text lay itself out again.</summary>
    public static IGlyphMetrics Provider
    {
        get => _provider;
        set
        {
            _provider = value ?? ApproximateGlyphMetrics.Instance;
            Version++;
        }
    }

    /// <summary>Grows whenever the provider is replaced.</summary>
    public static int Version { get; private set; }
}

/// <summary>
/// Advances of a bold sans-serif face (DejaVu Sans Bold, the interface font the game ships) for printable ASCII,
/// in font units over a line box of 2384 units; other characters count as 0.6 of the size, regular weight as 92 percent.
/// </summary>
public sealed class ApproximateGlyphMetrics : IGlyphMetrics
{
    /// <summary>The one shared instance.</summary>
    public static ApproximateGlyphMetrics Instance { get; } = new();

    private const float LineBoxUnits = 2384f;

    // ' ' through '~'.
    private static readonly short[] Bold =
    {
        713, 899, 1024, 1704, 1425, 2053, 1788, 612, 934, 934, 1024, 1704, 780, 852, 780, 731,
        1425, 1425, 1425, 1425, 1425, 1425, 1425, 1425, 1425, 1425, 821, 821, 1704, 1704, 1704, 1206,
        2048, 1585, 1561, 1499, 1699, 1399, 1399, 1681, 1712, 762, 762, 1595, 1339, 2036, 1712, 1741,
        1501, 1741, 1577, 1475, 1397, 1663, 1585, 2265, 1583, 1485, 1489, 934, 731, 934, 1704, 1024,
        1024, 1382, 1466, 1214, 1466, 1389, 891, 1466, 1458, 702, 702, 1362, 702, 2134, 1458, 1407,
        1466, 1466, 1010, 1219, 979, 1458, 1335, 1870, 1327, 1335, 1192, 1458, 731, 1458, 1704,
    };

    /// <summary>How far below the baseline the line box reaches, as a share of the font size.</summary>
    public float DescentRatio => 483f / LineBoxUnits;

    /// <summary>The advance of a character at the size.</summary>
    public float Advance(char c, float fontSize, bool bold)
    {
        var units = c >= ' ' && c <= '~' ? Bold[c - ' '] : 0.6f * LineBoxUnits;
        if (!bold) units *= 0.92f;
        return units / LineBoxUnits * fontSize;
    }
}
