namespace Timberstead.Engine.Mathematics;

/// <summary>
/// A colour in four bytes, 0-255 a channel: what a vertex colour becomes on the GPU, so meshes keep theirs this way
/// (a quarter of a <see cref="Color"/>'s size).
/// </summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    /// <summary>A colour's bytes: each channel times 255, rounded to the nearest (halves to even) and clamped to 0..255.</summary>
    public static Color32 From(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>The bytes of every colour, in order.</summary>
    public static Color32[] FromAll(ReadOnlySpan<Color> colors)
    {
        var bytes = new Color32[colors.Length];
        for (var i = 0; i < colors.Length; i++) bytes[i] = From(colors[i]);
        return bytes;
    }

    /// <summary>The channel's byte: times 255, rounded to the nearest (halves to even), clamped to 0..255.</summary>
    public static byte ToByte(float channel) => (byte)Math.Clamp(MathF.Round(channel * 255f), 0f, 255f);

    /// <summary>The colour with channels in [0, 1]; <see cref="From"/> turns it back into the same bytes.</summary>
    public Color ToColor() => new(R / 255f, G / 255f, B / 255f, A / 255f);

    /// <summary>Multiplied channel by channel by a tint and clamped again (white leaves the bytes as they are).</summary>
    public Color32 Tinted(Color tint) => From(ToColor() * tint);
}
