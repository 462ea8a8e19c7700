using System.Numerics;
using Raylib_cs;
using Timberstead.Desktop.Hosting;
using Timberstead.Desktop.Platform;

namespace Timberstead.Desktop.Painting;

/// <summary>The pause overlay at the window's resolution: the game dimmed behind a panel with "Paused" and three buttons.</summary>
internal sealed class PausePainter
{
    private const float TitleSize = 44f;
    private const float ButtonTextSize = 26f;
    private const float Roundness = 0.35f;
    private const int Segments = 12;

    private static readonly Color Dim = new(20, 28, 40, 150);
    private static readonly Color PanelFill = new(255, 250, 240, 245);
    private static readonly Color PanelEdge = new(120, 84, 52, 255);
    private static readonly Color Title = new(92, 62, 38, 255);
    private static readonly Color ButtonFill = new(240, 176, 84, 255);
    private static readonly Color ButtonHover = new(250, 196, 110, 255);
    private static readonly Color ButtonEdge = new(150, 96, 40, 255);
    private static readonly Color FocusRing = new(60, 130, 200, 255);
    private static readonly Color ButtonText = new(70, 44, 20, 255);

    private readonly Fonts _fonts;

    public PausePainter(Fonts fonts) => _fonts = fonts;

    public void Paint(PauseMenu menu, bool muted, ScreenLayout layout)
    {
        if (!menu.IsOpen) return;
        var scale = layout.Scale;
        var height = layout.LogicalHeight;
        // The whole window dims, also beside the overlay's column in a wide window.
        Raylib.DrawRectangle(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), Dim);

        var panel = ToWindow(PauseMenu.Panel(height), layout);
        Raylib.DrawRectangleRounded(panel, 0.12f, Segments, PanelFill);
        Raylib.DrawRectangleRoundedLinesEx(panel, 0.12f, Segments, MathF.Max(1f, 3f * scale), PanelEdge);

        var titleSize = TitleSize * scale;
        var title = "Paused";
        var extent = _fonts.Measure(title, titleSize);
        var titleTop = panel.Y + (PauseMenu.Padding + (PauseMenu.TitleHeight - TitleSize) * 0.5f) * scale;
        _fonts.Draw(title, new Vector2(panel.X + (panel.Width - extent.X) * 0.5f, titleTop), titleSize, Title);

        for (var i = 0; i < PauseMenu.ButtonCount; i++)
        {
            var rect = ToWindow(PauseMenu.Button(i, height), layout);
            Raylib.DrawRectangleRounded(rect, Roundness, Segments, i == menu.Hover ? ButtonHover : ButtonFill);
            var focused = i == menu.Focus;
            var edge = focused ? 4f : 2f;
            Raylib.DrawRectangleRoundedLinesEx(rect, Roundness, Segments, MathF.Max(1f, edge * scale), focused ? FocusRing : ButtonEdge);
            var label = PauseMenu.Label(i, muted);
            var size = ButtonTextSize * scale;
            var e = _fonts.Measure(label, size);
            var at = new Vector2(rect.X + (rect.Width - e.X) * 0.5f, rect.Y + (rect.Height - e.Y) * 0.5f);
            _fonts.Draw(label, new Vector2(MathF.Round(at.X), MathF.Round(at.Y)), size, ButtonText);
        }
    }

    // A logical rectangle (bottom-left, y up) as a window rectangle (top-left, y down).
    private static Rectangle ToWindow(RectangleF r, ScreenLayout layout)
    {
        var topLeft = layout.LogicalToWindow(new Vector2(r.X, r.Y + r.Height));
        return new Rectangle(topLeft.X, topLeft.Y, r.Width * layout.Scale, r.Height * layout.Scale);
    }
}
