using System.Numerics;
using Raylib_cs;
using Timberstead.Desktop.Platform;
using Timberstead.Engine.Rendering;
using Timberstead.Engine.Scene;
using Timberstead.Engine.UI;
using Transform = Timberstead.Engine.Scene.Transform;

namespace Timberstead.Desktop.Painting;

/// <summary>
/// World texts and images drawn at the window's own resolution where their world points project, sized by distance.
/// Labels that share a parent (a site's counters, icons and names) are placed as one group: kept inside the game view,
/// moved inward near an edge, off the interface's panels, and grown together so that their smallest text stays
/// readable; a label whose point is off the view or behind the camera is not drawn.
/// </summary>
internal sealed class LabelPainter
{
    // Room kept between a label and the edge of the view, in logical pixels.
    private const float EdgeMargin = 6f;

    private readonly Fonts _fonts;
    private readonly ISpriteTextures? _sprites;
    private readonly Dictionary<string, string> _plain = new(StringComparer.Ordinal);
    private readonly Dictionary<Transform, int> _groupOf = new(ReferenceEqualityComparer.Instance);
    private Entry[] _entries = new Entry[256];
    private Group[] _groups = new Group[128];
    private WindowBox[] _keepOut = new WindowBox[16];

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
        var view = new WindowBox(layout.ViewportX, layout.ViewportY, layout.ViewportWidth, layout.ViewportHeight);
        var entries = 0;
        var groups = 0;
        _groupOf.Clear();
        // Index loops: a foreach through the registry's read-only lists would box an enumerator each frame.
        var images = registry.Images;
        for (var i = 0; i < images.Count; i++) AddImage(images[i], camera, layout, view, ref entries, ref groups);
        var texts = registry.Texts;
        for (var i = 0; i < texts.Count; i++) AddText(texts[i], camera, layout, view, ref entries, ref groups);
        if (entries == 0) return;

        var panels = CollectKeepOut(scene, layout);
        for (var g = 0; g < groups; g++)
        {
            ref var group = ref _groups[g];
            var box = group.Box.ScaledAbout(group.Box.Center, group.Growth);
            group.Shift = LabelPlacement.Fit(box, view, EdgeMargin * layout.Scale, _keepOut.AsSpan(0, panels));
        }

        for (var i = 0; i < entries; i++)
        {
            ref readonly var e = ref _entries[i];
            ref readonly var group = ref _groups[e.Group];
            var box = e.Box.ScaledAbout(group.Box.Center, group.Growth).Offset(group.Shift);
            if (e.Text is { } text) DrawText(text, box, e.Size * group.Growth);
            else if (e.Image is { } image) DrawImage(image, box);
        }
    }

    private static bool Project(Camera camera, Vector3 world, ScreenLayout layout, out Vector2 window, out float pixelsPerUnit)
    {
        var p = camera.WorldToScreenPoint(world);
        window = layout.LogicalToWindow(new Vector2(p.X, p.Y));
        pixelsPerUnit = layout.Scale / camera.WorldUnitsPerPixel(p.Z);
        return p.Z > camera.Near;
    }

    private void AddText(WorldText label, Camera camera, ScreenLayout layout, WindowBox view, ref int entries, ref int groups)
    {
        if (string.IsNullOrEmpty(label.Text) || label.Color.A <= 0f) return;
        if (!Project(camera, label.WorldPosition, layout, out var at, out var ppu) || !view.Contains(at)) return;
        var size = label.Size * ppu * ScaleOf(label.Transform);
        if (size < 0.5f) return;
        var extent = _fonts.Measure(Plain(label.Text), size);
        var x = label.Alignment switch
        {
            TextAlignment.Left => at.X,
            TextAlignment.Right => at.X - extent.X,
            _ => at.X - extent.X * 0.5f,
        };
        var box = new WindowBox(x, at.Y - extent.Y * 0.5f, extent.X, extent.Y);
        var group = GroupOf(label.Transform, box, ref groups);
        _groups[group].Growth = MathF.Max(_groups[group].Growth, LabelPlacement.GrowthFor(size, layout.Scale));
        Add(new Entry(box, size, label, null, group), ref entries);
    }

    private void AddImage(WorldImage image, Camera camera, ScreenLayout layout, WindowBox view, ref int entries, ref int groups)
    {
        if (image.Color.A <= 0f) return;
        if (!Project(camera, image.WorldPosition, layout, out var at, out var ppu) || !view.Contains(at)) return;
        var scale = ScaleOf(image.Transform);
        var w = image.Size.X * ppu * scale;
        var h = image.Size.Y * ppu * scale;
        if (w < 0.5f || h < 0.5f) return;
        var box = new WindowBox(at.X - w * 0.5f, at.Y - h * 0.5f, w, h);
        Add(new Entry(box, 0f, null, image, GroupOf(image.Transform, box, ref groups)), ref entries);
    }

    private void Add(in Entry entry, ref int entries)
    {
        if (entries == _entries.Length) Array.Resize(ref _entries, entries * 2);
        _entries[entries++] = entry;
    }

    // Labels under one parent move together; a label without a parent is a group of its own.
    private int GroupOf(Transform transform, WindowBox box, ref int groups)
    {
        var key = transform.Parent ?? transform;
        if (_groupOf.TryGetValue(key, out var index))
        {
            _groups[index].Box = _groups[index].Box.Union(box);
            return index;
        }

        if (groups == _groups.Length) Array.Resize(ref _groups, groups * 2);
        _groups[groups] = new Group { Box = box, Growth = 1f };
        _groupOf[key] = groups;
        return groups++;
    }

    // The window rectangles of the interface's panels that world labels stay off, while they show.
    private int CollectKeepOut(Scene scene, ScreenLayout layout)
    {
        var ui = scene.TryGetService<UiSystem>();
        if (ui is null) return 0;
        var count = 0;
        foreach (ref readonly var item in ui.DrawList.Items)
        {
            if (item.Graphic is not { KeepsWorldLabelsOut: true } || item.Color.A <= 0.01f) continue;
            var size = item.Quad.ScreenSize * layout.Scale;
            var centre = layout.LogicalToWindow(item.Quad.Center);
            if (count == _keepOut.Length) Array.Resize(ref _keepOut, count * 2);
            _keepOut[count++] = new WindowBox(centre.X - size.X * 0.5f, centre.Y - size.Y * 0.5f, size.X, size.Y);
        }

        return count;
    }

    private void DrawText(WorldText label, WindowBox box, float size)
    {
        var text = Plain(label.Text);
        var topLeft = new Vector2(box.X, box.Y);
        if (label.OutlineColor.A > 0f) _fonts.DrawOutlined(text, topLeft, size, MeshCache.ToRaylib(label.Color), MeshCache.ToRaylib(label.OutlineColor));
        else _fonts.Draw(text, topLeft, size, MeshCache.ToRaylib(label.Color));
    }

    private void DrawImage(WorldImage image, WindowBox box)
    {
        var color = MeshCache.ToRaylib(image.Color);
        var rect = new Rectangle(box.X, box.Y, box.Width, box.Height);
        if (!string.IsNullOrEmpty(image.Sprite) && _sprites?.TryGet(image.Sprite, out var texture) == true)
        {
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), rect, Vector2.Zero, 0f, color);
            return;
        }

        var at = box.Center;
        float w = box.Width, h = box.Height;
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

    private readonly record struct Entry(WindowBox Box, float Size, WorldText? Text, WorldImage? Image, int Group);

    private struct Group
    {
        public WindowBox Box;
        public float Growth;
        public Vector2 Shift;
    }

    /// <summary>
    /// How much a label's transform scales it: a label faces the screen, so its world scale's x and y (the mean of their
    /// sizes) size it; a counter's pulse is a tween on exactly this scale.
    /// </summary>
    internal static float ScaleOf(Transform transform)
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
        plain = WithoutTags(text);
        _plain[text] = plain;
        return plain;
    }

    // Drops every "<...>" that holds no other angle bracket; a lone '<' or '>' stays as text.
    internal static string WithoutTags(string text)
    {
        var kept = new System.Text.StringBuilder(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] == '<')
            {
                var end = text.IndexOfAny(['<', '>'], i + 1);
                if (end >= 0 && text[end] == '>')
                {
                    i = end;
                    continue;
                }
            }

            kept.Append(text[i]);
        }

        return kept.ToString();
    }
}

/// <summary>Textures of sprites by resource path, made from the game's sprites and cached by the painter that owns them.</summary>
public interface ISpriteTextures
{
    bool TryGet(string path, out Texture2D texture);
}
