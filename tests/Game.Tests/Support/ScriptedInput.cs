using System.Numerics;
using Timberstead.Engine.Input;
using Timberstead.Engine.Platform;

namespace Timberstead.Game.Tests.Support;

/// <summary>The pointer and keys of the coming frames, written by a test and read by the scene at the start of each frame.</summary>
public sealed class ScriptedInput : IInputSource
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private readonly HashSet<Key> _keys = new();

    /// <summary>Whether the pointer is held.</summary>
    public bool Held { get; set; }

    /// <summary>The pointer's position in logical pixels, origin bottom-left, y up.</summary>
    public Vector2 Position { get; set; }

    /// <summary>A steering direction from keys or a stick.</summary>
    public Vector2 SteerAxis { get; set; }

    public void HoldKey(Key key) => _keys.Add(key);

    public void ReleaseKey(Key key) => _keys.Remove(key);

    public void Poll(InputState input, ScreenInfo screen)
    {
        input.SetPointer(Held, Position);
        input.SteerAxis = SteerAxis;
        foreach (var key in AllKeys) input.SetKey(key, _keys.Contains(key));
    }
}
