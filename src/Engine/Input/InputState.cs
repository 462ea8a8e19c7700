using System.Numerics;

namespace Timberstead.Engine.Input;

/// <summary>
/// Keys of the keyboard and buttons of the first gamepad the game and the window can ask about. Gamepad buttons are
/// named by position (south is the lowest face button), so every pad layout maps alike. New entries go at the end:
/// recordings name keys, and <see cref="InputState.LastKey"/> bounds every table.
/// </summary>
public enum Key
{
    /// <summary>No key.</summary>
    None = 0,
#pragma warning disable CS1591 // each key is named for the key or the pad button it is
    Escape, Enter, Space, Tab, Backspace,
    Up, Down, Left, Right,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    PadSouth, PadEast, PadWest, PadNorth,
    PadUp, PadDown, PadLeft, PadRight,
    PadStart, PadBack, PadLeftShoulder, PadRightShoulder,
#pragma warning restore CS1591
}

/// <summary>One frame's pointer and keys: the primary pointer in logical screen pixels, origin bottom-left, y up.</summary>
public sealed class InputState
{
    /// <summary>One more than the highest key's value: the length of a table indexed by key.</summary>
    public const int KeyCount = (int)LastKey + 1;

    /// <summary>The key of the highest value (kept apart from the enum, so that every key has one name).</summary>
    public const Key LastKey = Key.PadRightShoulder;
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _wasHeld = new bool[KeyCount];
    private bool _pointerWasHeld;

    /// <summary>The pointer went down this frame.</summary>
    public bool PointerDown { get; private set; }

    /// <summary>The pointer is held this frame (also on the frame it went down).</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>The pointer was released this frame.</summary>
    public bool PointerUp { get; private set; }

    /// <summary>The pointer's position in logical pixels, y up.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>A steering direction from keys or a stick, each axis in [-1, 1], y up the screen; zero when unused.</summary>
    public Vector2 SteerAxis { get; set; }

    /// <summary>The steering direction of the frame before (what a flick of the stick is told from).</summary>
    public Vector2 PreviousSteerAxis { get; private set; }

    /// <summary>The key is held this frame (also on the frame it went down).</summary>
    public bool KeyHeld(Key key) => _held[(int)key];

    /// <summary>The key went down this frame.</summary>
    public bool KeyPressed(Key key) => _held[(int)key] && !_wasHeld[(int)key];

    /// <summary>Writes the pointer for this frame; down and up are derived from the previous frame.</summary>
    public void SetPointer(bool held, Vector2 position)
    {
        PointerHeld = held;
        PointerPosition = position;
        PointerDown = held && !_pointerWasHeld;
        PointerUp = !held && _pointerWasHeld;
    }

    /// <summary>Writes whether a key is held this frame.</summary>
    public void SetKey(Key key, bool held) => _held[(int)key] = held;

    internal void BeginFrame()
    {
        _pointerWasHeld = PointerHeld;
        PreviousSteerAxis = SteerAxis;
        PointerDown = false;
        PointerUp = false;
        Array.Copy(_held, _wasHeld, KeyCount);
    }
}

/// <summary>Fills the input of each frame (a window, a script, a replay).</summary>
public interface IInputSource
{
    /// <summary>Writes this frame's pointer and keys into the input, in the screen's logical pixels.</summary>
    void Poll(InputState input, Platform.ScreenInfo screen);
}
