using System.Numerics;
using Timberstead.Engine.Input;
using Timberstead.Engine.Platform;

namespace Timberstead.Game.Hosting;

/// <summary>The pointer and keys of the coming frames, written by a script and read by the scene at the start of each frame.</summary>
public sealed class ScriptedPointer : IInputSource
{
    private readonly bool[] _keys = new bool[InputState.KeyCount];

    public bool Held { get; set; }

    /// <summary>In logical pixels, origin bottom-left, y up.</summary>
    public Vector2 Position { get; set; }

    public Vector2 SteerAxis { get; set; }

    public void SetKey(Key key, bool held) => _keys[(int)key] = held;

    public void Poll(InputState input, ScreenInfo screen)
    {
        input.SetPointer(Held, Position);
        input.SteerAxis = SteerAxis;
        for (var k = 1; k < _keys.Length; k++) input.SetKey((Key)k, _keys[k]);
    }
}
