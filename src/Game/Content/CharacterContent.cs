using Timberstead.Engine.Content;
using Timberstead.Engine.Scene;
using Timberstead.Game.Content.Characters;

namespace Timberstead.Game.Content;

/// <summary>The characters' content: the woodcutter, worker and horse templates under "Prefabs/Player/…".</summary>
public static class CharacterContent
{
    public const string PlayerPath = "Prefabs/Player/Player";
    public const string WorkerPath = "Prefabs/Player/Worker";
    public const string HorsePath = "Prefabs/Player/Horse";

    private static readonly object Gate = new();
    private static bool _registered;

    /// <summary>Registers the three templates once per process; later calls do nothing.</summary>
    public static void Register()
    {
        lock (Gate)
        {
            if (_registered) return;
            Resources.Register(PlayerPath, new Template("Player", CharacterTemplates.Player));
            Resources.Register(WorkerPath, new Template("Worker", CharacterTemplates.Worker));
            Resources.Register(HorsePath, new Template("Horse", CharacterTemplates.Horse));
            _registered = true;
        }
    }

    /// <summary>Registers the templates and builds the woodcutter's rig ahead of its first spawn (pure data, any thread).</summary>
    public static void Prepare()
    {
        Register();
        CharacterTemplates.PrepareWoodcutter();
    }
}
