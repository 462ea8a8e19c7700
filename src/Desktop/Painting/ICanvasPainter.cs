using Timberstead.Desktop.Platform;
using Timberstead.Engine.Scene;

namespace Timberstead.Desktop.Painting;

/// <summary>Paints a scene's screen-space interface at the window's resolution, after the 3D view and the world labels.</summary>
public interface ICanvasPainter : IDisposable
{
    void Paint(Scene scene, ScreenLayout layout);
}
