using System.Numerics;
using Timberstead.Engine.Platform;

namespace Timberstead.Desktop.Hosting;

/// <summary>What the player chose on the pause overlay this frame.</summary>
public enum PauseAction
{
    None,
    Resume,
    ToggleMute,
    Quit,

    /// <summary>The music volume changed; <see cref="PauseMenu.MusicVolume"/> holds the new value.</summary>
    MusicVolume,

    /// <summary>The effects volume changed; <see cref="PauseMenu.EffectsVolume"/> holds the new value.</summary>
    EffectsVolume,

    /// <summary>The second press of "Reset progress": the saved progress goes and the level is set up again.</summary>
    ResetProgress,
}

/// <summary>The overlay's rows, top to bottom.</summary>
public enum PauseRow
{
    Resume,
    Music,
    Effects,
    Mute,
    ResetProgress,
    Quit,
}

/// <summary>
/// One frame of the keys, the gamepad and the mouse as the pause overlay reads them: presses, not holds. Previous and
/// Next move the focus (up, down, Tab); Decrease and Increase turn a volume down or up, and move the focus elsewhere.
/// </summary>
public readonly record struct PauseInput(
    bool Escape = false,
    bool Confirm = false,
    bool Previous = false,
    bool Next = false,
    bool PointerDown = false,
    bool PointerUp = false,
    Vector2 Pointer = default,
    bool Decrease = false,
    bool Increase = false);

/// <summary>
/// The pause overlay's logic, apart from drawing: Escape (or the gamepad's start button) opens and closes it; its rows
/// are Resume, the music and effects volumes (a "-" and a "+" at the ends, or left and right on the focused row), Mute
/// or Unmute, Reset progress (a second press confirms) and Quit. A row takes a mouse click (press and release on the
/// same one) or Enter, Space or the south button when focused. Positions are in logical pixels, origin bottom-left,
/// y up, like the game's pointer; the panel shrinks to fit a short screen.
/// </summary>
public sealed class PauseMenu
{
    public const int ButtonCount = 6;
    public const float ButtonWidth = 300f;
    public const float ButtonHeight = 48f;
    public const float ButtonGap = 12f;
    public const float TitleHeight = 64f;
    public const float Padding = 22f;

    /// <summary>One press of "-" or "+" moves a volume by a tenth.</summary>
    public const float VolumeStep = 0.1f;

    // Kept clear of the screen's edges when the panel has to shrink.
    private const float ScreenMargin = 12f;

    private static readonly PauseAction[] Actions =
    {
        PauseAction.Resume, PauseAction.None, PauseAction.None, PauseAction.ToggleMute, PauseAction.ResetProgress, PauseAction.Quit,
    };

    private int _pressed = -1;
    private int _pressedPart;

    /// <summary>True while the overlay shows and the game stands still.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>The row Enter or Space presses, as a <see cref="PauseRow"/> number.</summary>
    public int Focus { get; private set; }

    /// <summary>The row under the pointer, or -1.</summary>
    public int Hover { get; private set; } = -1;

    /// <summary>"Reset progress" was pressed once; the next press resets, anything else calls it off.</summary>
    public bool ConfirmingReset { get; private set; }

    /// <summary>The music bus's volume, 0 to 1, as the overlay shows it.</summary>
    public float MusicVolume { get; set; } = 1f;

    /// <summary>The effects bus's volume, 0 to 1, as the overlay shows it.</summary>
    public float EffectsVolume { get; set; } = 1f;

    /// <summary>Opens the overlay with the focus on Resume.</summary>
    public void Open()
    {
        IsOpen = true;
        Focus = 0;
        Hover = -1;
        _pressed = -1;
        ConfirmingReset = false;
    }

    public void Close()
    {
        IsOpen = false;
        _pressed = -1;
        Hover = -1;
        ConfirmingReset = false;
    }

    /// <summary>The label of a row, given whether sound is muted now (the volume rows name their bus).</summary>
    public static string Label(int button, bool muted, bool confirmingReset = false) => (PauseRow)button switch
    {
        PauseRow.Resume => "Resume",
        PauseRow.Music => "Music",
        PauseRow.Effects => "Effects",
        PauseRow.Mute => muted ? "Unmute" : "Mute",
        PauseRow.ResetProgress => confirmingReset ? "Really reset?" : "Reset progress",
        PauseRow.Quit => "Quit",
        _ => throw new ArgumentOutOfRangeException(nameof(button), button, "the pause overlay has six rows"),
    };

    /// <summary>A volume as the overlay writes it: whole percent.</summary>
    public static string Percent(float volume) =>
        ((int)MathF.Round(Math.Clamp(volume, 0f, 1f) * 100f)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";

    /// <summary>True for the rows that hold a volume.</summary>
    public static bool IsVolume(int button) => button is (int)PauseRow.Music or (int)PauseRow.Effects;

    /// <summary>Logical pixels of the drawn panel per pixel of its design: below 1 on a screen too short for it.</summary>
    public static float FitScale(float screenHeight, float screenWidth = ScreenInfo.LogicalWidth)
    {
        var (w, h) = DesignSize();
        return MathF.Min(1f, MathF.Min((screenHeight - 2f * ScreenMargin) / h, (screenWidth - 2f * ScreenMargin) / w));
    }

    /// <summary>The overlay's panel, centred on a logical screen of the given size.</summary>
    public static RectangleF Panel(float screenHeight, float screenWidth = ScreenInfo.LogicalWidth)
    {
        var (w, h) = DesignSize();
        var s = FitScale(screenHeight, screenWidth);
        return new RectangleF((screenWidth - w * s) * 0.5f, (screenHeight - h * s) * 0.5f, w * s, h * s);
    }

    /// <summary>A row's rectangle (bottom-left corner, y up); row 0 is the top one.</summary>
    public static RectangleF Button(int button, float screenHeight, float screenWidth = ScreenInfo.LogicalWidth)
    {
        var panel = Panel(screenHeight, screenWidth);
        var s = FitScale(screenHeight, screenWidth);
        var top = panel.Y + panel.Height - (Padding + TitleHeight) * s;
        var y = top - ButtonHeight * s - button * (ButtonHeight + ButtonGap) * s;
        return new RectangleF(panel.X + Padding * s, y, ButtonWidth * s, ButtonHeight * s);
    }

    /// <summary>The "-" (part -1) or "+" (part 1) square at an end of a volume row.</summary>
    public static RectangleF VolumeKey(int button, int part, float screenHeight, float screenWidth = ScreenInfo.LogicalWidth)
    {
        var row = Button(button, screenHeight, screenWidth);
        var x = part < 0 ? row.X : row.X + row.Width - row.Height;
        return new RectangleF(x, row.Y, row.Height, row.Height);
    }

    /// <summary>The row at a logical point, or -1.</summary>
    public static int ButtonAt(Vector2 point, float screenHeight, float screenWidth = ScreenInfo.LogicalWidth)
    {
        for (var i = 0; i < ButtonCount; i++)
        {
            if (Button(i, screenHeight, screenWidth).Contains(point)) return i;
        }

        return -1;
    }

    /// <summary>Reads one frame of input: opens on Escape when closed, else moves focus and presses rows.</summary>
    public PauseAction Update(in PauseInput input, float screenHeight, float screenWidth = ScreenInfo.LogicalWidth)
    {
        if (!IsOpen)
        {
            if (input.Escape) Open();
            return PauseAction.None;
        }

        if (input.Escape) return Choose(PauseAction.Resume);
        Hover = ButtonAt(input.Pointer, screenHeight, screenWidth);
        var part = Hover >= 0 ? PartAt(Hover, input.Pointer, screenHeight, screenWidth) : 0;
        if (Hover >= 0 && (input.PointerDown || input.PointerUp)) MoveFocus(Hover);
        if (input.Previous) MoveFocus((Focus + ButtonCount - 1) % ButtonCount);
        if (input.Next) MoveFocus((Focus + 1) % ButtonCount);
        if (input.Decrease || input.Increase)
        {
            // On a volume row the sideways keys turn it; elsewhere they move the focus like up and down.
            if (IsVolume(Focus)) return Adjust(Focus, input.Increase ? 1 : -1);
            MoveFocus((Focus + (input.Increase ? 1 : ButtonCount - 1)) % ButtonCount);
        }

        if (input.PointerDown)
        {
            _pressed = Hover;
            _pressedPart = part;
        }

        if (input.PointerUp)
        {
            var (pressed, pressedPart) = (_pressed, _pressedPart);
            _pressed = -1;
            // A click counts when it is released over the row (and the "-" or "+") it began on.
            if (pressed >= 0 && pressed == Hover && pressedPart == part)
            {
                // The middle of a volume row is its label: a click there only focuses it.
                return IsVolume(pressed) && part == 0 ? PauseAction.None : Press(pressed, part);
            }
        }

        return input.Confirm ? Press(Focus, 0) : PauseAction.None;
    }

    private static int PartAt(int button, Vector2 point, float screenHeight, float screenWidth)
    {
        if (!IsVolume(button)) return 0;
        if (VolumeKey(button, -1, screenHeight, screenWidth).Contains(point)) return -1;
        return VolumeKey(button, 1, screenHeight, screenWidth).Contains(point) ? 1 : 0;
    }

    private void MoveFocus(int button)
    {
        if (button != Focus) ConfirmingReset = false;
        Focus = button;
    }

    private PauseAction Press(int button, int part)
    {
        if (IsVolume(button))
        {
            // Enter on a volume row turns it up, and round from full to silent, so a single key reaches every level.
            if (part != 0) return Adjust(button, part);
            var volume = button == (int)PauseRow.Music ? MusicVolume : EffectsVolume;
            return Set(button, volume >= 1f - VolumeStep * 0.5f ? 0f : volume + VolumeStep);
        }

        if (button == (int)PauseRow.ResetProgress && !ConfirmingReset)
        {
            ConfirmingReset = true;
            return PauseAction.None;
        }

        return Choose(Actions[button]);
    }

    private PauseAction Adjust(int button, int direction)
    {
        var volume = button == (int)PauseRow.Music ? MusicVolume : EffectsVolume;
        return Set(button, volume + direction * VolumeStep);
    }

    private PauseAction Set(int button, float volume)
    {
        // Whole tenths: repeated steps never drift off the scale shown.
        volume = Math.Clamp(MathF.Round(volume / VolumeStep) * VolumeStep, 0f, 1f);
        if (button == (int)PauseRow.Music)
        {
            MusicVolume = volume;
            return PauseAction.MusicVolume;
        }

        EffectsVolume = volume;
        return PauseAction.EffectsVolume;
    }

    private PauseAction Choose(PauseAction action)
    {
        // Muting keeps the overlay open so the change can be seen on the button.
        if (action != PauseAction.ToggleMute) Close();
        return action;
    }

    private static (float Width, float Height) DesignSize() =>
        (ButtonWidth + Padding * 2f, Padding * 2f + TitleHeight + ButtonCount * ButtonHeight + (ButtonCount - 1) * ButtonGap);
}

/// <summary>A rectangle by its bottom-left corner in a y-up space.</summary>
public readonly record struct RectangleF(float X, float Y, float Width, float Height)
{
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}
