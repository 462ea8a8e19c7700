using Raylib_cs;
using Timberstead.Engine.Diagnostics;

namespace Timberstead.Desktop.Painting;

/// <summary>
/// The game's one font, DejaVu Sans Bold, shipped beside the program (Fonts/, with its licence) so texts look the same on
/// every platform; raylib's own pixel font only if the file is gone. Also UTF-8 copies of texts, cached so drawing
/// allocates nothing.
/// </summary>
internal sealed class Fonts : IDisposable
{
    /// <summary>The shipped font, in the program's folder (not the working directory, which a launcher may set anywhere).</summary>
    public static readonly string DejaVuBold = Path.Combine(AppContext.BaseDirectory, "Fonts", "DejaVuSans-Bold.ttf");
    private const int AtlasSize = 64;
    private const int MaxCachedTexts = 512;

    private readonly Dictionary<string, byte[]> _utf8 = new(StringComparer.Ordinal);
    private readonly bool _owned;

    public Fonts(string? path = null)
        : this(FontAtlas.Load(path ?? DejaVuBold, AtlasSize), path)
    {
    }

    /// <summary>Uploads an atlas rasterised beforehand (null: the file was missing or unreadable, so the built-in font).</summary>
    public Fonts(FontAtlas? atlas, string? path = null)
    {
        path ??= DejaVuBold;
        Font = Raylib.GetFontDefault();
        var font = atlas?.Upload();
        if (font is { } loaded && Raylib.IsFontValid(loaded))
        {
            // Small sizes from a large atlas break up under plain bilinear filtering: the atlas carries its mipmaps.
            Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Trilinear);
            Font = loaded;
            _owned = true;
            return;
        }

        if (font is { } invalid) Raylib.UnloadFont(invalid);
        Log.WarnOnce("font.missing", $"font {path} not found; using the built-in font");
    }

    /// <summary>Starts rasterising the game's font on a worker thread (no graphics context needed), to be uploaded later.</summary>
    public static Task<FontAtlas?> LoadAtlasAsync(string? path = null) => Task.Run(() => FontAtlas.Load(path ?? DejaVuBold, AtlasSize));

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

/// <summary>
/// A font rasterised into an atlas image with its mipmaps, all in main memory: the part of loading a font that needs no
/// graphics context, so it can run on a worker thread while the window opens. <see cref="Upload"/> then makes the
/// texture on the window's thread (once).
/// </summary>
internal sealed unsafe class FontAtlas
{
    // Room round each glyph in the atlas, as raylib's own loader leaves.
    private const int GlyphPadding = 4;

    private readonly int _size;
    private readonly int _count;
    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Image _atlas;

    private FontAtlas(int size, int count, GlyphInfo* glyphs, Rectangle* recs, Image atlas)
    {
        _size = size;
        _count = count;
        _glyphs = glyphs;
        _recs = recs;
        _atlas = atlas;
    }

    /// <summary>Rasterises Latin-1 (the names and signs the game shows) at a pixel size; null when the file is missing or unreadable.</summary>
    public static FontAtlas? Load(string path, int size)
    {
        byte[] data;
        try
        {
            if (!File.Exists(path)) return null;
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        var codepoints = Enumerable.Range(32, 224).ToArray();
        GlyphInfo* glyphs;
        fixed (byte* file = data)
        fixed (int* points = codepoints)
        {
            glyphs = Raylib.LoadFontData(file, data.Length, size, points, codepoints.Length, FontType.Default);
        }

        if (glyphs == null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
        // Each glyph keeps its picture cut from the atlas, as raylib's own loader leaves it.
        for (var i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }

        // Made here in main memory instead of by the graphics driver after the upload (slow on a software renderer).
        Raylib.ImageMipmaps(&atlas);
        return new FontAtlas(size, codepoints.Length, glyphs, recs, atlas);
    }

    /// <summary>Makes the texture and hands the font over (its owner unloads it); a second call gives nothing.</summary>
    public Font? Upload()
    {
        if (_glyphs == null) return null;
        var font = new Font
        {
            BaseSize = _size,
            GlyphCount = _count,
            GlyphPadding = GlyphPadding,
            Texture = Raylib.LoadTextureFromImage(_atlas),
            Recs = _recs,
            Glyphs = _glyphs,
        };
        Raylib.UnloadImage(_atlas);
        _atlas = default;
        _glyphs = null;
        _recs = null;
        return font;
    }
}
