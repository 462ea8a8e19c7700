using System.Numerics;
using Raylib_cs;
using Timberstead.Engine.Input;
using Timberstead.Engine.Platform;

namespace Timberstead.Desktop.Platform;

/// <summary>The window's mouse, keys and first gamepad as the engine's input: the left button is the pointer.</summary>
internal sealed class RaylibInput : IInputSource
{
    private const float StickDeadZone = 0.2f;

    private static readonly (Key Key, KeyboardKey Raylib)[] Keys = BuildKeys();

    /// <summary>The layout of the current frame, for mapping the mouse into logical pixels.</summary>
    public ScreenLayout Layout { get; set; }

    /// <summary>Window pixels per screen coordinate (above 1 on a HiDPI screen).</summary>
    public Vector2 PixelRatio { get; set; } = Vector2.One;

    public void Poll(InputState input, ScreenInfo screen)
    {
        var mouse = Raylib.GetMousePosition() * PixelRatio;
        input.SetPointer(Raylib.IsMouseButtonDown(MouseButton.Left), Layout.WindowToLogical(mouse));
        foreach (var (key, rl) in Keys) input.SetKey(key, Raylib.IsKeyDown(rl));
        input.SteerAxis = Steer(input);
    }

    /// <summary>Arrows and WASD, else the left stick; y points up the screen.</summary>
    internal static Vector2 SteerFrom(bool left, bool right, bool up, bool down, Vector2 stick)
    {
        var keys = new Vector2((right ? 1f : 0f) - (left ? 1f : 0f), (up ? 1f : 0f) - (down ? 1f : 0f));
        if (keys != Vector2.Zero) return keys.LengthSquared() > 1f ? Vector2.Normalize(keys) : keys;
        if (stick.Length() < StickDeadZone) return Vector2.Zero;
        return stick.LengthSquared() > 1f ? Vector2.Normalize(stick) : stick;
    }

    private static Vector2 Steer(InputState input)
    {
        var stick = Vector2.Zero;
        if (Raylib.IsGamepadAvailable(0))
        {
            // Gamepad y grows downward.
            stick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        }

        return SteerFrom(
            input.KeyHeld(Key.Left) || input.KeyHeld(Key.A),
            input.KeyHeld(Key.Right) || input.KeyHeld(Key.D),
            input.KeyHeld(Key.Up) || input.KeyHeld(Key.W),
            input.KeyHeld(Key.Down) || input.KeyHeld(Key.S),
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
