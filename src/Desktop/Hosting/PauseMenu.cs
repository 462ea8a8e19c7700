using System.Numerics;

namespace Timberstead.Desktop.Hosting;

/// <summary>What the player chose on the pause overlay this frame.</summary>
public enum PauseAction
{
    None,
    Resume,
    ToggleMute,
    Quit,
}

/// <summary>One frame of the keys and the mouse as the pause overlay reads them: presses, not holds.</summary>
public readonly record struct PauseInput(
    bool Escape = false,
    bool Confirm = false,
    bool Previous = false,
    bool Next = false,
    bool PointerDown = false,
    bool PointerUp = false,
    Vector2 Pointer = default);

/// <summary>
/// The pause overlay's logic, apart from drawing: Escape opens and closes it; three buttons (Resume, Mute or Unmute,
/// Quit) take a mouse click (press and release on the same button) or Enter/Space on the focused one; the arrows
/// move the focus round. Positions are in logical pixels, origin bottom-left, y up, like the game's pointer.
/// </summary>
public sealed class PauseMenu
{
    public const int ButtonCount = 3;
    public const float ButtonWidth = 220f;
    public const float ButtonHeight = 52f;
    public const float ButtonGap = 16f;
    public const float TitleHeight = 70f;
    public const float Padding = 24f;

    private static readonly PauseAction[] Actions = { PauseAction.Resume, PauseAction.ToggleMute, PauseAction.Quit };

    private int _pressed = -1;

    /// <summary>True while the overlay shows and the game stands still.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>The button Enter or Space presses (0 Resume, 1 Mute, 2 Quit).</summary>
    public int Focus { get; private set; }

    /// <summary>The button under the pointer, or -1.</summary>
    public int Hover { get; private set; } = -1;

    /// <summary>Opens the overlay with the focus on Resume.</summary>
    public void Open()
    {
        IsOpen = true;
        Focus = 0;
        Hover = -1;
        _pressed = -1;
    }

    public void Close()
    {
        IsOpen = false;
        _pressed = -1;
        Hover = -1;
    }

    /// <summary>The label of a button, given whether sound is muted now.</summary>
    public static string Label(int button, bool muted) => button switch
    {
        0 => "Resume",
        1 => muted ? "Unmute" : "Mute",
        2 => "Quit",
        _ => throw new ArgumentOutOfRangeException(nameof(button), button, "the pause overlay has three buttons"),
    };

    /// <summary>The overlay's panel, centred on a logical screen of the given height.</summary>
    public static RectangleF Panel(float screenHeight)
    {
        var height = Padding * 2f + TitleHeight + ButtonCount * ButtonHeight + (ButtonCount - 1) * ButtonGap;
        var width = ButtonWidth + Padding * 2f;
        return new RectangleF((Engine.Platform.ScreenInfo.LogicalWidth - width) * 0.5f, (screenHeight - height) * 0.5f, width, height);
    }

    /// <summary>A button's rectangle (bottom-left corner, y up); button 0 is the top one.</summary>
    public static RectangleF Button(int button, float screenHeight)
    {
        var panel = Panel(screenHeight);
        var top = panel.Y + panel.Height - Padding - TitleHeight;
        var y = top - ButtonHeight - button * (ButtonHeight + ButtonGap);
        return new RectangleF(panel.X + Padding, y, ButtonWidth, ButtonHeight);
    }

    /// <summary>The button at a logical point, or -1.</summary>
    public static int ButtonAt(Vector2 point, float screenHeight)
    {
        for (var i = 0; i < ButtonCount; i++)
        {
            if (Button(i, screenHeight).Contains(point)) return i;
        }

        return -1;
    }

    /// <summary>Reads one frame of input: opens on Escape when closed, else moves focus and presses buttons.</summary>
    public PauseAction Update(in PauseInput input, float screenHeight)
    {
        if (!IsOpen)
        {
            if (input.Escape) Open();
            return PauseAction.None;
        }

        if (input.Escape) return Choose(PauseAction.Resume);
        Hover = ButtonAt(input.Pointer, screenHeight);
        if (Hover >= 0 && (input.PointerDown || input.PointerUp)) Focus = Hover;
        if (input.Previous) Focus = (Focus + ButtonCount - 1) % ButtonCount;
        if (input.Next) Focus = (Focus + 1) % ButtonCount;
        if (input.PointerDown) _pressed = Hover;
        if (input.PointerUp)
        {
            var pressed = _pressed;
            _pressed = -1;
            // A click counts when it is released over the button it began on.
            if (pressed >= 0 && pressed == Hover) return Choose(Actions[pressed]);
        }

        return input.Confirm ? Choose(Actions[Focus]) : PauseAction.None;
    }

    private PauseAction Choose(PauseAction action)
    {
        // Muting keeps the overlay open so the change can be seen on the button.
        if (action != PauseAction.ToggleMute) Close();
        return action;
    }
}

/// <summary>A rectangle by its bottom-left corner in a y-up space.</summary>
public readonly record struct RectangleF(float X, float Y, float Width, float Height)
{
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}
