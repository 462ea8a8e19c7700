using Timberstead.Engine.Scene;
using Timberstead.Game.Content.Interface;

namespace Timberstead.Game.Content;

/// <summary>The interface's content: its sprites under "Canvas/…" and the canvas with every named section.</summary>
public static class InterfaceContent
{
    private static readonly object Gate = new();
    private static bool _registered;

    /// <summary>Paints and registers the sprites once per process; later calls do nothing.</summary>
    public static void Register()
    {
        lock (Gate)
        {
            if (_registered) return;
            InterfaceSprites.RegisterAll();
            _registered = true;
        }
    }

    /// <summary>A detached canvas hierarchy (the sprites are registered first if they are not yet).</summary>
    public static GameObject BuildCanvas()
    {
        Register();
        return CanvasBuilder.Build();
    }
}
