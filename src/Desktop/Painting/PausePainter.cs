/*
 * Draws the pause menu straight into the current frame from the menu's state, which it reads and
 * never changes. PauseMenu supplies the panel, row and key rectangles in logical units with y up;
 * ToWindow turns them into window pixels before anything is drawn. Paint works from back to front
 * (dimming, panel, title, then each row with its outline) because later shapes cover earlier ones,
 * so it has to run after the game itself has been painted. Volume rows go through PaintVolume, and
 * the other rows are a single centred label.
 */
using System.Numerics;
using Raylib_cs;
using Timberstead.Desktop.Hosting;
using Timberstead.Desktop.Platform;
using Timberstead.Engine.Platform;

namespace Timberstead.Desktop.Painting;

/// <summary>The pause overlay at the window's resolution: the game dimmed behind a panel with "Paused" and its rows (focus ring, volumes, a reset that asks twice).</summary>
internal sealed class PausePainter
{
    /// <summary>
    /// Text sizes are in logical units and are multiplied by the panel's scale before measuring or
    /// drawing.
    /// </summary>
    private const float TitleSize = 44f;
    private const float ButtonTextSize = 26f;
    private const float Roundness = 0.35f;
    private const int Segments = 12;

    /// <summary>
    /// Alpha 150 of 255 covers the game at about 59%, so it stays visible behind the panel.
    /// </summary>
    private static readonly Color Dim = new(20, 28, 40, 150);
    private static readonly Color PanelFill = new(255, 250, 240, 245);
    private static readonly Color PanelEdge = new(120, 84, 52, 255);
    private static readonly Color Title = new(92, 62, 38, 255);
    private static readonly Color ButtonFill = new(240, 176, 84, 255);
    private static readonly Color ButtonEdge = new(150, 96, 40, 255);
    private static readonly Color FocusRing = new(28, 102, 217, 255);
    private static readonly Color ButtonText = new(70, 44, 20, 255);
    private static readonly Color VolumeFill = new(246, 222, 170, 255);
    private static readonly Color ConfirmFill = new(196, 70, 52, 255);
    private static readonly Color BarTrack = new(150, 110, 70, 90);
    private static readonly Color BarFill = new(60, 130, 200, 255);

    /// <summary>
    /// Built once when the type is initialised: eleven texts, where index t holds the label for
    /// volume t / 10.
    /// </summary>
    private static readonly string[] MusicLabels = Labels(PauseRow.Music);
    private static readonly string[] EffectsLabels = Labels(PauseRow.Effects);

    private readonly Fonts _fonts;

    public PausePainter(Fonts fonts) => _fonts = fonts;

    public void Paint(PauseMenu menu, bool muted, ScreenLayout layout)
    {
        if (!menu.IsOpen) return;
        var height = layout.LogicalHeight;
        var width = ScreenInfo.LogicalWidth;
        // The panel's own pixels: the window's scale, less where the screen is too short for the whole panel.
        var scale = layout.Scale * PauseMenu.FitScale(height, width);
        // Only the game's viewport is dimmed; window area outside it is left as it was.
        Raylib.DrawRectangleRec(new Rectangle(layout.ViewportX, layout.ViewportY, layout.ViewportWidth, layout.ViewportHeight), Dim);

        var panel = ToWindow(PauseMenu.Panel(height, width), layout);
        Raylib.DrawRectangleRounded(panel, 0.12f, Segments, PanelFill);
        Raylib.DrawRectangleRoundedLinesEx(panel, 0.12f, Segments, MathF.Max(1f, 3f * scale), PanelEdge);

        var titleSize = TitleSize * scale;
        var title = "Paused";
        var extent = _fonts.Measure(title, titleSize);
        // Half of the title row's spare height goes above the text, using the nominal TitleSize
        // rather than the measured height.
        var titleTop = panel.Y + (PauseMenu.Padding + (PauseMenu.TitleHeight - TitleSize) * 0.5f) * scale;
        _fonts.Draw(title, new Vector2(panel.X + (panel.Width - extent.X) * 0.5f, titleTop), titleSize, Title);

        for (var i = 0; i < PauseMenu.ButtonCount; i++)
        {
            var rect = ToWindow(PauseMenu.Button(i, height, width), layout);
            var confirming = i == (int)PauseRow.ResetProgress && menu.ConfirmingReset;
            // The confirm colour is tested first, so the reset row changes both fill and label
            // while it waits for the second press.
            var fill = confirming ? ConfirmFill : PauseMenu.IsVolume(i) ? VolumeFill : ButtonFill;
            Raylib.DrawRectangleRounded(rect, Roundness, Segments, i == menu.Hover ? Lighter(fill) : fill);
            var size = ButtonTextSize * scale;
            if (PauseMenu.IsVolume(i))
            {
                // Every volume row other than Music shows the effects volume; VolumeLabel makes
                // the same split, so a third bus needs both changed.
                var volume = i == (int)PauseRow.Music ? menu.MusicVolume : menu.EffectsVolume;
                PaintVolume(i, volume, rect, size, scale, layout);
            }
            else
            {
                Centred(PauseMenu.Label(i, muted, confirming), rect, size, confirming ? Color.White : ButtonText);
            }

            var focused = i == menu.Focus;
            if (focused)
            {
                // The same ring as the game's own screens (outlines grow outward): white next to the row, then blue.
                Raylib.DrawRectangleRoundedLinesEx(rect, Roundness, Segments, MathF.Max(1f, 2f * scale), ButtonEdge);
                // The bands meet edge to edge: the brown edge spans 0 to 2 units outside the row,
                // white 2 to 6, blue 6 to 10. Below scale 0.5 the two-pixel minimum makes white
                // run into blue, which is drawn later and covers the overlap.
                Raylib.DrawRectangleRoundedLinesEx(Grow(rect, 2f * scale), Roundness, Segments, MathF.Max(2f, 4f * scale), Color.White);
                Raylib.DrawRectangleRoundedLinesEx(Grow(rect, 6f * scale), Roundness, Segments, MathF.Max(2f, 4f * scale), FocusRing);
            }
            else
            {
                Raylib.DrawRectangleRoundedLinesEx(rect, Roundness, Segments, MathF.Max(1f, 2f * scale), ButtonEdge);
            }
        }
    }

    // "-", the bus's name and level over a bar of its volume, "+".
    private void PaintVolume(int row, float volume, Rectangle rect, float size, float scale, ScreenLayout layout)
    {
        var height = layout.LogicalHeight;
        var width = ScreenInfo.LogicalWidth;
        var minus = ToWindow(PauseMenu.VolumeKey(row, -1, height, width), layout);
        var plus = ToWindow(PauseMenu.VolumeKey(row, 1, height, width), layout);
        var inset = 5f * scale;
        // A negative amount shrinks the key by 5 units a side; its sign is still centred, as both
        // rectangles share a centre.
        Raylib.DrawRectangleRounded(Grow(minus, -inset), Roundness, Segments, ButtonFill);
        Raylib.DrawRectangleRounded(Grow(plus, -inset), Roundness, Segments, ButtonFill);

        Centred("-", minus, size * 1.2f, ButtonText);
        Centred("+", plus, size * 1.2f, ButtonText);
        var barLeft = minus.X + minus.Width + inset;
        var barWidth = plus.X - inset - barLeft;
        // The bar starts 12 units above the row's bottom and is 5 tall, leaving 7 beneath it.
        var bar = new Rectangle(barLeft, rect.Y + rect.Height - 12f * scale, barWidth, 5f * scale);
        Raylib.DrawRectangleRec(bar, BarTrack);
        Raylib.DrawRectangleRec(bar with { Width = barWidth * Math.Clamp(volume, 0f, 1f) }, BarFill);
        var label = rect with { X = barLeft, Width = barWidth, Height = rect.Height - 10f * scale };
        Centred(VolumeLabel(row, volume), label, size * 0.9f, ButtonText);
    }

    // The volumes move in tenths: their texts are made once, so a paused frame makes no garbage.
    private static string VolumeLabel(int row, float volume)
    {
        var tenth = (int)MathF.Round(Math.Clamp(volume, 0f, 1f) * 10f);
        var labels = row == (int)PauseRow.Music ? MusicLabels : EffectsLabels;
        // A volume of 0.7 gives tenth 7 and the ready-made text; 0.73 also rounds to 7 but is 0.03
        // away, so its text is built anew.
        return MathF.Abs(tenth / 10f - volume) < 1e-3f ? labels[tenth] : PauseMenu.Label(row, false) + "  " + PauseMenu.Percent(volume);
    }

    /// <summary>
    /// Name, two spaces and percentage must match the text VolumeLabel builds for in-between
    /// volumes.
    /// </summary>
    private static string[] Labels(PauseRow row) =>
        Enumerable.Range(0, 11).Select(t => PauseMenu.Label((int)row, false) + "  " + PauseMenu.Percent(t / 10f)).ToArray();

    private void Centred(string text, Rectangle rect, float size, Color color)
    {
        var e = _fonts.Measure(text, size);
        var at = new Vector2(rect.X + (rect.Width - e.X) * 0.5f, rect.Y + (rect.Height - e.Y) * 0.5f);
        // Whole-pixel positions keep the glyphs from being smeared between neighbouring pixels.
        _fonts.Draw(text, new Vector2(MathF.Round(at.X), MathF.Round(at.Y)), size, color);
    }

    private static Rectangle Grow(Rectangle r, float by) => new(r.X - by, r.Y - by, r.Width + 2f * by, r.Height + 2f * by);

    /// <summary>
    /// The cap comes before the byte cast: VolumeFill's red, 246 + 14 = 260, becomes 255 instead of
    /// wrapping to 4.
    /// </summary>
    private static Color Lighter(Color c) => new((byte)Math.Min(255, c.R + 14), (byte)Math.Min(255, c.G + 18), (byte)Math.Min(255, c.B + 22), c.A);

    // A logical rectangle (bottom-left, y up) as a window rectangle (top-left, y down).
    private static Rectangle ToWindow(RectangleF r, ScreenLayout layout)
    {
        // With y up the top edge is Y + Height, so a box at Y 100 and 40 high is anchored at 140.
        var topLeft = layout.LogicalToWindow(new Vector2(r.X, r.Y + r.Height));
        return new Rectangle(topLeft.X, topLeft.Y, r.Width * layout.Scale, r.Height * layout.Scale);
    }
}
