/*
 * Checks that a path the loader cannot serve ends in a FileNotFoundException, whether nothing is
 * registered there or the object found is of the wrong kind.
 */
using Timberstead.Game.Core;

namespace Timberstead.Game.Tests.Session;

public sealed class ResourceLoaderTests
{
    /// <summary>
    /// Each row pairs a loader with its exact message; only the audio loader puts the path in
    /// front.
    /// </summary>
    public static TheoryData<Func<string, object>, string> Loaders => new()
    {
        { p => ResourceLoader.LoadPrefab(p), "...no file found - please check the configuration" },
        { p => ResourceLoader.LoadMaterial(p), "...no file found - please check the configuration" },
        { p => ResourceLoader.LoadAudioClip(p), "Sounds/Nothing...no file found - please check the configuration" },
    };

    [Theory]
    [MemberData(nameof(Loaders))]
    public void AMissingResourceRaisesTheNotFoundError(Func<string, object> load, string message)
    {
        var error = Assert.Throws<FileNotFoundException>(() => load("Sounds/Nothing"));
        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void AResourceOfAnotherKindCountsAsMissing()
    {
        // The path does resolve here, so it is the object's type that makes the load fail.
        Engine.Content.Resources.Register("Tests/NotATemplate", new object());
        Assert.Throws<FileNotFoundException>(() => ResourceLoader.LoadPrefab("Tests/NotATemplate"));
    }
}
