using Timberstead.Engine.Scene;

namespace Timberstead.Desktop.Hosting;

/// <summary>The seam between the window and the game: builds the scene the window runs, from the command-line options.</summary>
public interface IGameFactory
{
    /// <summary>Builds and starts a scene (its store, camera, light, content) for the options.</summary>
    Scene CreateScene(GameOptions options);

    /// <summary>
    /// Builds the content the scene will need (pure data, no scene) ahead of <see cref="CreateScene"/>; the window calls
    /// it on a worker thread while the window opens, so it must touch neither raylib nor a scene.
    /// </summary>
    void PrepareContent()
    {
    }

    /// <summary>One line about the scene after a headless run (counts the game cares about).</summary>
    string Summarize(Scene scene) => $"objects={scene.ObjectCount}";

    /// <summary>The fixed frame time of a headless run (a replay runs at the frame time it was recorded with).</summary>
    float HeadlessFrameTime(GameOptions options) => 1f / 60f;
}
