using System.Numerics;
using Raylib_cs;
using Timberstead.Engine.Diagnostics;
using Timberstead.Engine.Input;
using Timberstead.Engine.Platform;

namespace Timberstead.Desktop.Platform;

/// <summary>
/// The window's mouse, keys and gamepad as the engine's input: the left button is the pointer, the gamepad's buttons
/// arrive as the engine's pad keys, and the arrows, WASD, the d-pad and the left stick steer. The first connected
/// gamepad is used; one plugged in or pulled out while the game runs is picked up or dropped on the next frame.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    private const float StickDeadZone = 0.2f;
    private const int GamepadSlots = 4;

    private static readonly (Key Key, KeyboardKey Raylib)[] Keys = BuildKeys();

    private static readonly (Key Key, GamepadButton Raylib)[] PadButtons =
    {
        (Key.PadSouth, GamepadButton.RightFaceDown), (Key.PadEast, GamepadButton.RightFaceRight),
        (Key.PadWest, GamepadButton.RightFaceLeft), (Key.PadNorth, GamepadButton.RightFaceUp),
        (Key.PadUp, GamepadButton.LeftFaceUp), (Key.PadDown, GamepadButton.LeftFaceDown),
        (Key.PadLeft, GamepadButton.LeftFaceLeft), (Key.PadRight, GamepadButton.LeftFaceRight),
        (Key.PadStart, GamepadButton.MiddleRight), (Key.PadBack, GamepadButton.MiddleLeft),
        (Key.PadLeftShoulder, GamepadButton.LeftTrigger1), (Key.PadRightShoulder, GamepadButton.RightTrigger1),
    };

    private readonly bool[] _swallowed = new bool[InputState.KeyCount];
    private int _gamepad = -1;

    /// <summary>The layout of the current frame, for mapping the mouse into logical pixels.</summary>
    public ScreenLayout Layout { get; set; }

    /// <summary>Window pixels per screen coordinate (above 1 on a HiDPI screen).</summary>
    public Vector2 PixelRatio { get; set; } = Vector2.One;

    /// <summary>The gamepad in use, or -1.</summary>
    public int Gamepad => _gamepad;

    public void Poll(InputState input, ScreenInfo screen)
    {
        var mouse = Raylib.GetMousePosition() * PixelRatio;
        input.SetPointer(Raylib.IsMouseButtonDown(MouseButton.Left), Layout.WindowToLogical(mouse));
        foreach (var (key, rl) in Keys) input.SetKey(key, Unswallowed(key, Raylib.IsKeyDown(rl)));
        FindGamepad();
        foreach (var (key, rl) in PadButtons) input.SetKey(key, Unswallowed(key, _gamepad >= 0 && Raylib.IsGamepadButtonDown(_gamepad, rl)));
        input.SteerAxis = Steer(input, _gamepad);
    }

    /// <summary>
    /// Keys held now reach the game only once they have been let go and pressed again: the Enter that closed the pause
    /// overlay must not also press the button the game has in focus.
    /// </summary>
    public void SwallowHeldKeys()
    {
        foreach (var (key, rl) in Keys) _swallowed[(int)key] = Raylib.IsKeyDown(rl);
        foreach (var (key, rl) in PadButtons) _swallowed[(int)key] = _gamepad >= 0 && Raylib.IsGamepadButtonDown(_gamepad, rl);
    }

    /// <summary>Arrows, WASD and the d-pad, else the left stick; y points up the screen.</summary>
    internal static Vector2 SteerFrom(bool left, bool right, bool up, bool down, Vector2 stick)
    {
        var keys = new Vector2((right ? 1f : 0f) - (left ? 1f : 0f), (up ? 1f : 0f) - (down ? 1f : 0f));
        if (keys != Vector2.Zero) return keys.LengthSquared() > 1f ? Vector2.Normalize(keys) : keys;
        if (stick.Length() < StickDeadZone) return Vector2.Zero;
        return stick.LengthSquared() > 1f ? Vector2.Normalize(stick) : stick;
    }

    private bool Unswallowed(Key key, bool held)
    {
        if (!_swallowed[(int)key]) return held;
        if (!held) _swallowed[(int)key] = false;
        return false;
    }

    // Gamepads come and go while the game runs: the first one present is used, and a change is said once in the log.
    private void FindGamepad()
    {
        if (_gamepad >= 0 && Raylib.IsGamepadAvailable(_gamepad)) return;
        var found = -1;
        for (var i = 0; i < GamepadSlots && found < 0; i++)
        {
            if (Raylib.IsGamepadAvailable(i)) found = i;
        }

        if (found == _gamepad) return;
        if (_gamepad >= 0) Log.Info($"gamepad {_gamepad} removed");
        if (found >= 0) Log.Info($"gamepad {found} connected: {Raylib.GetGamepadName_(found)}");
        _gamepad = found;
    }

    private static Vector2 Steer(InputState input, int gamepad)
    {
        var stick = Vector2.Zero;
        if (gamepad >= 0)
        {
            // Gamepad y grows downward.
            stick = new Vector2(Raylib.GetGamepadAxisMovement(gamepad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(gamepad, GamepadAxis.LeftY));
        }

        return SteerFrom(
            input.KeyHeld(Key.Left) || input.KeyHeld(Key.A) || input.KeyHeld(Key.PadLeft),
            input.KeyHeld(Key.Right) || input.KeyHeld(Key.D) || input.KeyHeld(Key.PadRight),
            input.KeyHeld(Key.Up) || input.KeyHeld(Key.W) || input.KeyHeld(Key.PadUp),
            input.KeyHeld(Key.Down) || input.KeyHeld(Key.S) || input.KeyHeld(Key.PadDown),
            stick);
    }

    private static (Key, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Space, KeyboardKey.Space),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
        };
        for (var i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 10; i++) list.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (var i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }
}
