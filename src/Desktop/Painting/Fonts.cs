using Raylib_cs;
using Timberstead.Engine.Diagnostics;

namespace Timberstead.Desktop.Painting;

/// <summary>The game's one font (DejaVu Sans Bold where installed, else raylib's own) and UTF-8 copies of texts, cached so drawing allocates nothing.</summary>
internal sealed class Fonts : IDisposable
{
    public const string DejaVuBold = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
    private const int AtlasSize = 64;
    private const int MaxCachedTexts = 512;

    private readonly Dictionary<string, byte[]> _utf8 = new(StringComparer.Ordinal);
    private readonly bool _owned;

    public Fonts(string path = DejaVuBold)
    {
        Font = Raylib.GetFontDefault();
        if (File.Exists(path))
        {
            // Latin-1 covers the names and signs the game shows.
            var codepoints = Enumerable.Range(32, 224).ToArray();
            var font = Raylib.LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(font))
            {
                // Small sizes from a large atlas break up under plain bilinear filtering.
                Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                Font = font;
                _owned = true;
                return;
            }
        }

        Log.WarnOnce("font.missing", $"font {path} not found; using the built-in font");
    }

    public Font Font { get; }

    /// <summary>Spacing between letters for a size.</summary>
    public static float Spacing(float size) => size * 0.02f;

    /// <summary>The text as null-terminated UTF-8, cached per text.</summary>
    public byte[] Utf8(string text)
    {
        if (_utf8.TryGetValue(text, out var bytes)) return bytes;
        if (_utf8.Count >= MaxCachedTexts) _utf8.Clear();
        var length = System.Text.Encoding.UTF8.GetByteCount(text);
        bytes = new byte[length + 1];
        System.Text.Encoding.UTF8.GetBytes(text, bytes);
        _utf8[text] = bytes;
        return bytes;
    }

    public unsafe System.Numerics.Vector2 Measure(string text, float size)
    {
        fixed (byte* p = Utf8(text)) return Raylib.MeasureTextEx(Font, (sbyte*)p, size, Spacing(size));
    }

    public unsafe void Draw(string text, System.Numerics.Vector2 topLeft, float size, Color color)
    {
        fixed (byte* p = Utf8(text)) Raylib.DrawTextEx(Font, (sbyte*)p, topLeft, size, Spacing(size), color);
    }

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(Font);
    }
}
