/*
 * Turns the interface's draw items into raylib calls, in list order. Paint sends each item to a
 * method for its kind; sprites and shapes get their window rectangle from Place, while text runs
 * are positioned one by one. Interface sprites and the images asked for through TryGet share one
 * texture cache, which TextureOf fills on first use and Dispose empties. Uploading and unloading
 * need raylib's graphics context, so both must happen while the window is open. Creating the
 * painter also sets the shared glyph metrics, so that layout measures with the font drawn here.
 */
using System.Numerics;
using Raylib_cs;
using Timberstead.Desktop.Platform;
using Timberstead.Engine.Content;
using Timberstead.Engine.Scene;
using Timberstead.Engine.UI;
using RlColor = Raylib_cs.Color;

namespace Timberstead.Desktop.Painting;

/// <summary>
/// Paints the interface's draw list at the window's own resolution: sprites as textures cached by reference (uploaded
/// again when repainted), rectangles, rounded rectangles and circles with outlines, and laid-out text runs.
/// </summary>
internal sealed unsafe class CanvasListPainter : ICanvasPainter, ISpriteTextures
{
    private readonly Fonts _fonts;
    /// <summary>
    /// Version is the sprite's version at the last upload; a difference from Sprite.Version means
    /// the texture is stale. Keys compare by reference, so two sprites with equal content get a
    /// texture each.
    /// </summary>
    private readonly Dictionary<Sprite, (Texture2D Texture, int Version)> _textures = new(ReferenceEqualityComparer.Instance);

    public CanvasListPainter(Fonts fonts)
    {
        _fonts = fonts;
        GlyphMetrics.Provider = new FontGlyphMetrics(fonts.Font);
    }

    public void Paint(Scene scene, ScreenLayout layout)
    {
        var ui = scene.TryGetService<UiSystem>();
        if (ui is null) return;
        foreach (ref readonly var item in ui.DrawList.Items)
        {
            switch (item.Kind)
            {
                // A sprite item without a sprite matches no case and is passed over.
                case CanvasDrawKind.Sprite when item.Sprite is not null:
                    DrawSprite(item.Sprite, item.Quad, item.Color, layout);
                    break;
                case CanvasDrawKind.Shape:
                    DrawShape(item, layout);
                    break;
                case CanvasDrawKind.Text:
                    DrawText(item, layout);
                    break;
            }
        }
    }

    /// <summary>A world image's sprite by resource path.</summary>
    public bool TryGet(string path, out Texture2D texture)
    {
        // A first request uploads the texture, so this too belongs on the thread that owns the
        // graphics context. When nothing loads, the texture is default and the result false.
        var sprite = Resources.Load<Sprite>(path);
        texture = sprite is null ? default : TextureOf(sprite);
        return sprite is not null;
    }

    public void Dispose()
    {
        // The fonts came from outside and are left alone. Clearing the cache keeps a second call
        // from unloading the same textures again.
        foreach (var (texture, _) in _textures.Values) Raylib.UnloadTexture(texture);
        _textures.Clear();
    }

    private static RlColor ToRaylib(Engine.Mathematics.Color c) => MeshCache.ToRaylib(c);

    // A quad's window rectangle around its centre with the rotation raylib expects (clockwise, y down).
    private static (Rectangle Rect, Vector2 Origin, float Rotation) Place(ScreenQuad quad, ScreenLayout layout)
    {
        // The rectangle's X and Y hold the centre, not the top left: raylib lays the origin, half
        // the size, on that point and turns around it. A 100 by 40 quad at scale 2, centred on
        // (300, 200), gives (300, 200, 200, 80) with origin (100, 40), covering x 200 to 400 and y
        // 160 to 240.
        var size = quad.ScreenSize * layout.Scale;
        var centre = layout.LogicalToWindow(quad.Center);
        return (new Rectangle(centre.X, centre.Y, size.X, size.Y), size * 0.5f, -quad.RotationDegrees);
    }

    private Texture2D TextureOf(Sprite sprite)
    {
        if (_textures.TryGetValue(sprite, out var cached) && cached.Version == sprite.Version) return cached.Texture;
        fixed (byte* p = sprite.Pixels)
        {
            // TryGetValue filled cached even though the version differed, so its handle can be
            // reused. Updating in place keeps handles given out earlier by TryGet valid, but
            // requires the sprite to keep the size it was first uploaded with.
            if (_textures.ContainsKey(sprite))
            {
                Raylib.UpdateTexture(cached.Texture, p);
                _textures[sprite] = (cached.Texture, sprite.Version);
                return cached.Texture;
            }

            // The image merely borrows the pinned pixels, so it must not be passed to UnloadImage;
            // the upload copies them to the graphics card before the pin ends.
            var image = new Raylib_cs.Image { Data = p, Width = sprite.Width, Height = sprite.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            _textures[sprite] = (texture, sprite.Version);
            return texture;
        }
    }

    private void DrawSprite(Sprite sprite, ScreenQuad quad, Engine.Mathematics.Color color, ScreenLayout layout)
    {
        var texture = TextureOf(sprite);
        var (rect, origin, rotation) = Place(quad, layout);
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), rect, origin, rotation, ToRaylib(color));
    }

    private static void DrawShape(in CanvasDrawItem item, ScreenLayout layout)
    {
        var (rect, origin, rotation) = Place(item.Quad, layout);
        var fill = ToRaylib(item.Color);
        // Window pixels per unit of the quad: with an AxisX length of 1.5 and a layout scale of 2,
        // an outline width of 4 becomes 12 pixels.
        var unit = item.Quad.AxisX.Length() * layout.Scale;
        var outline = item.OutlineWidth * unit;
        // The same rectangle by its top left corner, for the raylib calls that take neither origin
        // nor rotation; it fits the quad only while that is upright.
        var corner = new Rectangle(rect.X - origin.X, rect.Y - origin.Y, rect.Width, rect.Height);
        var upright = MathF.Abs(rotation) < 0.5f;
        switch (item.Shape)
        {
            case ImageShape.Circle:
                var centre = new Vector2(rect.X, rect.Y);
                Raylib.DrawEllipse((int)centre.X, (int)centre.Y, rect.Width * 0.5f, rect.Height * 0.5f, fill);
                // The ring grows inwards from the edge: a 40 pixel circle with a 3 pixel outline
                // gets radii 17 to 20.
                if (outline > 0f) Raylib.DrawRing(centre, MathF.Min(rect.Width, rect.Height) * 0.5f - outline, MathF.Min(rect.Width, rect.Height) * 0.5f, 0f, 360f, 48, ToRaylib(item.OutlineColor));
                break;
            case ImageShape.RoundedRectangle when upright:
                // raylib wants the corner as a share of half the shorter side. Radius 8 at unit 2
                // on a 200 by 80 rectangle gives 8 * 2 * 2 / 80 = 0.4. The floor of 1 prevents a
                // division by zero, and the clamp stops at fully round ends.
                var roundness = Math.Clamp(item.CornerRadius * unit * 2f / MathF.Max(1f, MathF.Min(rect.Width, rect.Height)), 0f, 1f);
                Raylib.DrawRectangleRounded(corner, roundness, 12, fill);
                if (outline > 0f) Raylib.DrawRectangleRoundedLinesEx(corner, roundness, 12, outline, ToRaylib(item.OutlineColor));
                break;
            default:
                // A turned rounded rectangle is drawn square-cornered: raylib cannot rotate rounded shapes.
                Raylib.DrawRectanglePro(rect, origin, rotation, fill);
                if (outline > 0f && upright) Raylib.DrawRectangleLinesEx(corner, outline, ToRaylib(item.OutlineColor));
                break;
        }
    }

    private void DrawText(in CanvasDrawItem item, ScreenLayout layout)
    {
        var color = ToRaylib(item.Color);
        var quad = item.Quad;
        var rotation = -quad.RotationDegrees;
        var heightScale = quad.AxisY.Length() * layout.Scale;
        foreach (var run in item.TextRuns)
        {
            // Quad space has y pointing up, so adding the font size moves from the run's lower
            // edge to its top, where raylib starts a text.
            var topLeft = layout.LogicalToWindow(quad.ToScreen(new Vector2(run.X, run.Y + run.FontSize)));
            var size = run.FontSize * heightScale;
            if (size < 1f || string.IsNullOrEmpty(run.Text)) continue;
            // Utf8 reuses one buffer, so each run must be drawn before the next is encoded. The
            // letter spacing of 0 matches Advance, which adds none.
            fixed (byte* p = _fonts.Utf8(run.Text)) Raylib.DrawTextPro(_fonts.Font, (sbyte*)p, topLeft, Vector2.Zero, rotation, size, 0f, color);
        }
    }

    /// <summary>Advances measured from the loaded font, so text is laid out exactly where it is drawn.</summary>
    private sealed class FontGlyphMetrics(Font font) : IGlyphMetrics
    {
        public float DescentRatio => ApproximateGlyphMetrics.Instance.DescentRatio;

        public float Advance(char c, float fontSize, bool bold)
        {
            var glyph = Raylib.GetGlyphInfo(font, c);
            // Without an advance, the glyph's width in the atlas and its offset, as the library measures it.
            var advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : Raylib.GetGlyphAtlasRec(font, c).Width + glyph.OffsetX;
            // Scales from the atlas size to the wanted one: an advance of 40 at base size 64 is 10
            // at size 16. Bold changes nothing, since there is one font.
            return advance * fontSize / MathF.Max(1, font.BaseSize);
        }
    }
}
