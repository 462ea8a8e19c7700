using System.Numerics;
using Raylib_cs;
using Timberstead.Desktop.Platform;
using Timberstead.Engine.Rendering;
using Timberstead.Engine.Scene;

namespace Timberstead.Desktop.Painting;

/// <summary>World texts and images drawn at the window's own resolution where their world points project, sized by distance.</summary>
internal sealed class LabelPainter
{
    private readonly Fonts _fonts;
    private readonly ISpriteTextures? _sprites;
    private readonly Dictionary<string, string> _plain = new(StringComparer.Ordinal);

    public LabelPainter(Fonts fonts, ISpriteTextures? sprites)
    {
        _fonts = fonts;
        _sprites = sprites;
    }

    public void Paint(Scene scene, ScreenLayout layout)
    {
        var registry = scene.TryGetService<RenderRegistry>();
        var camera = registry?.MainCamera;
        if (registry is null || camera is null) return;
        foreach (var image in registry.Images) PaintImage(image, camera, layout);
        foreach (var text in registry.Texts) PaintText(text, camera, layout);
    }

    private static bool Project(Camera camera, Vector3 world, ScreenLayout layout, out Vector2 window, out float pixelsPerUnit)
    {
        var p = camera.WorldToScreenPoint(world);
        window = layout.LogicalToWindow(new Vector2(p.X, p.Y));
        pixelsPerUnit = layout.Scale / camera.WorldUnitsPerPixel(p.Z);
        return p.Z > camera.Near;
    }

    private void PaintText(WorldText label, Camera camera, ScreenLayout layout)
    {
        if (string.IsNullOrEmpty(label.Text) || label.Color.A <= 0f) return;
        if (!Project(camera, label.WorldPosition, layout, out var at, out var ppu)) return;
        var size = label.Size * ppu * ScaleOf(label.Transform);
        if (size < 2f) return;
        var text = Plain(label.Text);
        var extent = _fonts.Measure(text, size);
        var x = label.Alignment switch
        {
            TextAlignment.Left => at.X,
            TextAlignment.Right => at.X - extent.X,
            _ => at.X - extent.X * 0.5f,
        };
        var topLeft = new Vector2(x, at.Y - extent.Y * 0.5f);
        if (label.OutlineColor.A > 0f)
        {
            var outline = MeshCache.ToRaylib(label.OutlineColor);
            var d = MathF.Max(1f, size * 0.06f);
            _fonts.Draw(text, topLeft + new Vector2(-d, 0), size, outline);
            _fonts.Draw(text, topLeft + new Vector2(d, 0), size, outline);
            _fonts.Draw(text, topLeft + new Vector2(0, -d), size, outline);
            _fonts.Draw(text, topLeft + new Vector2(0, d), size, outline);
        }

        _fonts.Draw(text, topLeft, size, MeshCache.ToRaylib(label.Color));
    }

    private void PaintImage(WorldImage image, Camera camera, ScreenLayout layout)
    {
        if (image.Color.A <= 0f) return;
        if (!Project(camera, image.WorldPosition, layout, out var at, out var ppu)) return;
        var scale = ScaleOf(image.Transform);
        var w = image.Size.X * ppu * scale;
        var h = image.Size.Y * ppu * scale;
        if (w < 1f || h < 1f) return;
        var color = MeshCache.ToRaylib(image.Color);
        var rect = new Rectangle(at.X - w * 0.5f, at.Y - h * 0.5f, w, h);
        if (!string.IsNullOrEmpty(image.Sprite) && _sprites?.TryGet(image.Sprite, out var texture) == true)
        {
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), rect, Vector2.Zero, 0f, color);
            return;
        }

        switch (image.Shape)
        {
            case MarkerShape.RoundedSquare:
                Raylib.DrawRectangleRounded(rect, 0.35f, 8, color);
                break;
            case MarkerShape.Pin:
                // A round head over a point that touches the marked spot, with a light dot in the head.
                var r = MathF.Min(w, h) * 0.38f;
                var head = new Vector2(at.X, at.Y - h * 0.5f + r);
                var tip = new Vector2(at.X, at.Y + h * 0.5f);
                Raylib.DrawTriangle(new Vector2(at.X - r * 0.86f, head.Y + r * 0.5f), tip, new Vector2(at.X + r * 0.86f, head.Y + r * 0.5f), color);
                Raylib.DrawCircleV(head, r, color);
                Raylib.DrawCircleV(head, r * 0.42f, new Color((byte)255, (byte)255, (byte)255, color.A));
                break;
            default:
                Raylib.DrawCircleV(at, MathF.Min(w, h) * 0.5f, color);
                break;
        }
    }

    /// <summary>
    /// How much a label's transform scales it: a label faces the screen, so its world scale's x and y (the mean of their
    /// sizes) size it; a counter's pulse is a tween on exactly this scale.
    /// </summary>
    internal static float ScaleOf(Engine.Scene.Transform transform)
    {
        var s = transform.LossyScale;
        return (MathF.Abs(s.X) + MathF.Abs(s.Y)) * 0.5f;
    }

    // World labels show plain text: rich-text tags such as <size=N> are dropped.
    private string Plain(string text)
    {
        if (!text.Contains('<')) return text;
        if (_plain.TryGetValue(text, out var plain)) return plain;
        if (_plain.Count > 256) _plain.Clear();
        plain = System.Text.RegularExpressions.Regex.Replace(text, "<[^<>]*>", "");
        _plain[text] = plain;
        return plain;
    }
}

/// <summary>Textures of sprites by resource path, made from the game's sprites and cached by the painter that owns them.</summary>
public interface ISpriteTextures
{
    bool TryGet(string path, out Texture2D texture);
}
