using Timberstead.Engine.Audio;
using Timberstead.Engine.Content;
using Timberstead.Engine.Rendering;
using Timberstead.Engine.Scene;

namespace Timberstead.Game.Core;

/// <summary>Loads templates, materials and audio clips by resource path; a path with nothing of that kind behind it is an error.</summary>
public static class ResourceLoader
{
    public const string NotFoundMessage = "...no file found - please check the configuration";

    public static Template LoadPrefab(string path) =>
        Resources.Load<Template>(path) ?? throw new FileNotFoundException(NotFoundMessage, path);

    public static Material LoadMaterial(string path) =>
        Resources.Load<Material>(path) ?? throw new FileNotFoundException(NotFoundMessage, path);

    /// <summary>Unlike the other two, the message of a missing clip starts with its path.</summary>
    public static AudioClip LoadAudioClip(string path) =>
        Resources.Load<AudioClip>(path) ?? throw new FileNotFoundException(path + NotFoundMessage, path);
}
