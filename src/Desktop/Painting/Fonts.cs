using Raylib_cs;
using Timberstead.Engine.Diagnostics;

namespace Timberstead.Desktop.Painting;

/// <summary>
/// The game's one font, DejaVu Sans Bold, shipped beside the program (Fonts/, with its licence) so texts look the same on
/// every platform; raylib's own pixel font only if the file is gone. One atlas carries the glyphs and their outline (the
/// same glyphs grown by a few pixels, in the atlas's grey channel), so an outlined label is two draws of one texture:
/// the outline through a small shader that reads its coverage from the grey, then the plain text over it. Texts go to
/// raylib as UTF-8 through one buffer, so drawing allocates nothing.
/// </summary>
internal sealed class Fonts : IDisposable
{
    /// <summary>The shipped font, in the program's folder (not the working directory, which a launcher may set anywhere).</summary>
    public static readonly string DejaVuBold = Path.Combine(AppContext.BaseDirectory, "Fonts", "DejaVuSans-Bold.ttf");
    private const int AtlasSize = 64;

    // The outline pass: the tint, covering as much as the grown glyphs in the atlas's grey channel. raylib's default
    // vertex shader feeds it.
    private static ReadOnlySpan<byte> OutlineFragment => """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 tint = fragColor * colDiffuse;
            finalColor = vec4(tint.rgb, tint.a * texture(texture0, fragTexCoord).r);
        }
        """u8;

    // One buffer for the UTF-8 form of the text being drawn: a counter's new value costs no garbage.
    private byte[] _utf8 = new byte[256];
    private readonly bool _owned;
    private readonly Shader _outline;
    private readonly bool _outlineBaked;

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
            _outline = LoadOutlineShader();
            // A shader that did not compile comes back invalid or as the default one, which would draw the bare glyphs.
            _outlineBaked = Raylib.IsShaderValid(_outline) && _outline.Id != Rlgl.GetShaderIdDefault();
            if (!_outlineBaked) Log.WarnOnce("font.outline", "the outline shader did not compile; outlines are drawn as the text four times round");
            return;
        }

        if (font is { } invalid) Raylib.UnloadFont(invalid);
        Log.WarnOnce("font.missing", $"font {path} not found; using the built-in font");
    }

    // A u8 literal ends in a zero byte past its span, as raylib's C string wants; no vertex source: raylib's default.
    private static unsafe Shader LoadOutlineShader()
    {
        fixed (byte* fragment = OutlineFragment) return Raylib.LoadShaderFromMemory(null, (sbyte*)fragment);
    }

    /// <summary>Starts rasterising the game's font on a worker thread (no graphics context needed), to be uploaded later.</summary>
    public static Task<FontAtlas?> LoadAtlasAsync(string? path = null) => Task.Run(() => FontAtlas.Load(path ?? DejaVuBold, AtlasSize));

    public Font Font { get; }

    /// <summary>Spacing between letters for a size.</summary>
    public static float Spacing(float size) => size * 0.02f;

    /// <summary>The text as null-terminated UTF-8, valid until the next call.</summary>
    public ReadOnlySpan<byte> Utf8(string text)
    {
        var length = System.Text.Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (length > _utf8.Length) _utf8 = new byte[Math.Max(length, _utf8.Length * 2)];
        var written = System.Text.Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[written] = 0;
        return new ReadOnlySpan<byte>(_utf8, 0, written + 1);
    }

    public unsafe System.Numerics.Vector2 Measure(string text, float size)
    {
        fixed (byte* p = Utf8(text)) return Raylib.MeasureTextEx(Font, (sbyte*)p, size, Spacing(size));
    }

    public unsafe void Draw(string text, System.Numerics.Vector2 topLeft, float size, Color color)
    {
        fixed (byte* p = Utf8(text)) Raylib.DrawTextEx(Font, (sbyte*)p, topLeft, size, Spacing(size), color);
    }

    /// <summary>
    /// A text with an outline about a sixteenth of its size: the baked outline under the glyphs, two draws of the one
    /// atlas (the shader's start and end are the label's only two batch breaks); with the built-in font, or where the
    /// outline shader did not compile, the outline is the text drawn four times round.
    /// </summary>
    public unsafe void DrawOutlined(string text, System.Numerics.Vector2 topLeft, float size, Color color, Color outline)
    {
        fixed (byte* p = Utf8(text))
        {
            if (_outlineBaked)
            {
                Raylib.BeginShaderMode(_outline);
                Raylib.DrawTextEx(Font, (sbyte*)p, topLeft, size, Spacing(size), outline);
                Raylib.EndShaderMode();
            }
            else
            {
                var d = MathF.Max(1f, size * FontAtlas.OutlineShare);
                Raylib.DrawTextEx(Font, (sbyte*)p, topLeft + new System.Numerics.Vector2(-d, 0), size, Spacing(size), outline);
                Raylib.DrawTextEx(Font, (sbyte*)p, topLeft + new System.Numerics.Vector2(d, 0), size, Spacing(size), outline);
                Raylib.DrawTextEx(Font, (sbyte*)p, topLeft + new System.Numerics.Vector2(0, -d), size, Spacing(size), outline);
                Raylib.DrawTextEx(Font, (sbyte*)p, topLeft + new System.Numerics.Vector2(0, d), size, Spacing(size), outline);
            }

            Raylib.DrawTextEx(Font, (sbyte*)p, topLeft, size, Spacing(size), color);
        }
    }

    public void Dispose()
    {
        if (!_owned) return;
        Raylib.UnloadFont(Font);
        if (_outlineBaked) Raylib.UnloadShader(_outline);
    }
}

/// <summary>
/// A font rasterised into one atlas image with its mipmaps, all in main memory: the glyphs' coverage in its alpha and
/// their outline's (the glyphs grown by a share of the size) in its grey channel. This is the part of loading a font
/// that needs no graphics context, so it can run on a worker thread while the window opens; <see cref="Upload"/> then
/// makes the texture on the window's thread (once).
/// </summary>
internal sealed unsafe class FontAtlas
{
    /// <summary>The outline's width as a share of the text's size.</summary>
    public const float OutlineShare = 1f / 16f;

    // Room round each glyph in the atlas: raylib draws a glyph with its padding, which holds the baked outline.
    private const int GlyphPadding = 6;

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

    /// <summary>The grey-alpha atlas with its mipmaps, until it is uploaded.</summary>
    internal Image Image => _atlas;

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
        // Drawing and measuring read the atlas and its rectangles only: the glyphs' own pictures would be a second copy
        // of the atlas kept in main memory for the whole run.
        for (var i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }

        if (atlas.Format != PixelFormat.UncompressedGrayAlpha) Raylib.ImageFormat(&atlas, PixelFormat.UncompressedGrayAlpha);
        BakeOutline(atlas, size * OutlineShare);
        // Made here in main memory instead of by the graphics driver after the upload (slow on a software renderer). The
        // plain text draw is tinted by the grey as well: at full size the outline is full wherever the glyphs cover, so
        // text keeps its colour; in the levels for text under about 24 pixels the grey fades a little within the glyphs'
        // blurred rim, which darkens single pixels of that rim by up to a tenth. Raising the grey there instead would draw
        // every outline at those sizes visibly heavier.
        Raylib.ImageMipmaps(&atlas);
        return new FontAtlas(size, codepoints.Length, glyphs, recs, atlas);
    }

    /// <summary>
    /// Writes the outline's coverage into the grey channel of a grey-alpha image whose alpha holds the glyphs': the
    /// glyphs grown by a radius in pixels, with a soft edge (each pixel takes the most covered pixel within the radius,
    /// faded by how far past the radius it lies). The alpha is left as it is.
    /// </summary>
    internal static void BakeOutline(Image image, float radius)
    {
        int w = image.Width, h = image.Height;
        var reach = (int)MathF.Ceiling(radius + 0.5f);
        var pixels = new Span<byte>(image.Data, w * h * 2);
        var source = new byte[w * h];
        for (var i = 0; i < source.Length; i++) source[i] = pixels[i * 2 + 1];
        // The most covered pixel in each row's window first: where it is empty, nothing is near.
        var rows = new byte[w * h];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                byte m = 0;
                for (int dx = Math.Max(0, x - reach), end = Math.Min(w - 1, x + reach); dx <= end; dx++) m = Math.Max(m, source[y * w + dx]);
                rows[y * w + x] = m;
            }
        }

        Span<float> weights = stackalloc float[(2 * reach + 1) * (2 * reach + 1)];
        for (var dy = -reach; dy <= reach; dy++)
        {
            for (var dx = -reach; dx <= reach; dx++)
            {
                weights[(dy + reach) * (2 * reach + 1) + dx + reach] = Math.Clamp(radius + 0.5f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
            }
        }

        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var any = false;
                for (int dy = Math.Max(0, y - reach), end = Math.Min(h - 1, y + reach); dy <= end && !any; dy++) any = rows[dy * w + x] != 0;
                float best = source[y * w + x];
                if (any)
                {
                    for (int dy = Math.Max(-reach, -y), endY = Math.Min(reach, h - 1 - y); dy <= endY; dy++)
                    {
                        for (int dx = Math.Max(-reach, -x), endX = Math.Min(reach, w - 1 - x); dx <= endX; dx++)
                        {
                            var v = source[(y + dy) * w + x + dx] * weights[(dy + reach) * (2 * reach + 1) + dx + reach];
                            if (v > best) best = v;
                        }
                    }
                }

                pixels[(y * w + x) * 2] = (byte)MathF.Round(best);
            }
        }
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
