/*
 * Loads Level1 to Level5 and writes each one's site and piece counts to the test output; a
 * rejected layout fails its test by throwing, as only the name is asserted.
 */
using Timberstead.Game.Content;
using Timberstead.Game.Content.Art;
using Xunit.Abstractions;

namespace Timberstead.Game.Tests.Content.Art;

public sealed class IslandLayoutsTests(ITestOutputHelper output)
{
    public static TheoryData<int> Islands => new() { 1, 2, 3, 4, 5 };

    [Theory]
    [MemberData(nameof(Islands))]
    public void EachIslandLoadsAndPassesEveryCheck(int island)
    {
        var layout = LevelLayout.Load(LevelLayout.ContentPath("Level" + island));
        output.WriteLine($"{layout.Title}: {layout.Sites.Count} sites, {layout.PiecesRequired} pieces");
        Assert.Equal("Level" + island, layout.Name);
    }
}
