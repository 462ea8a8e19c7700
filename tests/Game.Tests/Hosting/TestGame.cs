using System.Numerics;
using Timberstead.Engine.Content;
using Timberstead.Engine.Physics;
using Timberstead.Engine.Rendering;
using Timberstead.Engine.Scene;
using Timberstead.Game.Content;
using Timberstead.Game.Core;
using Timberstead.Game.Hosting;

namespace Timberstead.Game.Tests.Hosting;

/// <summary>
/// A headless game whose template table is filled: the game's own templates where they are registered, and small
/// stand-ins (a body with a coin effect, an empty layout) for those that are not.
/// </summary>
internal static class TestGame
{
    public static HeadlessGame Boot(GameOptions? options = null, bool toMainMenu = true)
    {
        EnsureTemplates();
        var game = new HeadlessGame(options ?? GameOptions.InMemory(seed: 7));
        if (toMainMenu) game.RunUntil(() => game.Game.Gui.guiActiveState == UIState.MainMenu, 2f);
        return game;
    }

    /// <summary>Registers a stand-in under every path of the template table and the first layout that nothing else registered.</summary>
    public static void EnsureTemplates()
    {
        // The real content first: a stand-in registered for the process must never hide a real template that another
        // test, on another thread, is about to register.
        GameContent.RegisterAll();
        foreach (var (name, path) in GamePlayManager.TemplatePaths)
        {
            if (Resources.Contains(path)) continue;
            Resources.Register(path, name == "Player" ? new Template(path, BuildPlayer) : new Template(path, () => new GameObject(name)));
        }

        if (!Resources.Contains(GamePlayManager.LevelPathPrefix + "1"))
        {
            Resources.Register(GamePlayManager.LevelPathPrefix + "1", new Template("Level1", () => new GameObject("Level1")));
        }
    }

    private static GameObject BuildPlayer()
    {
        var player = new GameObject("Player") { Tag = "Player" };
        var body = player.AddComponent<Rigidbody>();
        body.UseGravity = false;
        var fx = new GameObject("CoinVfx", player.Transform).AddComponent<ParticleEmitter>();
        fx.PlayOnAwake = false;
        fx.Loop = false;
        return player;
    }

    /// <summary>The centre of an element on screen, where a click hits it.</summary>
    public static Vector2 CentreOf(GameObject element) => element.GetComponent<Engine.UI.RectTransform>()!.ScreenRect is var r
        ? new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f)
        : default;
}
