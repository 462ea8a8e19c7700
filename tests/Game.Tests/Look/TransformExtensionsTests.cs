/*
 * Checks the tag search below a transform: which objects it returns, in what order, and that an
 * empty result is a list of its own.
 */
using Timberstead.Engine.Scene;
using Timberstead.Game.Look;

namespace Timberstead.Game.Tests.Look;

public sealed class TransformExtensionsTests
{
    [Fact]
    public void TaggedObjectsAreFoundAtAnyDepthInDepthFirstChildOrder()
    {
        var root = new GameObject("Horse") { Tag = "Saddle" };
        var body = new GameObject("Body", root.Transform);
        var deepSaddle = new GameObject("Seat", new GameObject("Back", body.Transform).Transform) { Tag = "Saddle" };
        var pack = new GameObject("Pack", root.Transform) { Tag = "Saddle" };
        var packChild = new GameObject("Strap", pack.Transform) { Tag = "Saddle" };
        _ = new GameObject("Lower", root.Transform) { Tag = "saddle" };

        var found = root.Transform.FindObjectsWithTag("Saddle");

        // The root is left out although it is tagged, and "saddle" does not match because case
        // counts. The search goes on below a tagged object, so the strap follows its pack.
        Assert.Equal(new[] { deepSaddle, pack, packChild }, found);
    }

    [Fact]
    public void NothingTaggedGivesANewEmptyList()
    {
        var root = new GameObject("Worker");
        _ = new GameObject("Hand", root.Transform);
        var first = root.Transform.FindObjectsWithTag("Backpack");
        Assert.Empty(first);
        // Two searches must not share one empty list, or a caller adding to its result would
        // change another's.
        Assert.NotSame(first, root.Transform.FindObjectsWithTag("Backpack"));
    }
}
