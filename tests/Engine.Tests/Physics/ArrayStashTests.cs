/*
 * Tests that a returned array is handed out again for the same request, emptied of its old
 * references, and that its length is the request rounded up, with 4 for a request of 0.
 */
using Timberstead.Engine.Physics;

namespace Timberstead.Engine.Tests.Physics;

public class ArrayStashTests
{
    [Theory]
    [InlineData(0, 4)]
    [InlineData(5, 8)]
    [InlineData(64, 64)]
    public void AnArrayGivenBackComesBackClearedForTheSameSize(int asked, int length)
    {
        var first = ArrayStash<object>.Rent(asked);
        Assert.Equal(length, first.Length);
        first[0] = new object();

        ArrayStash<object>.Return(first);
        var again = ArrayStash<object>.Rent(asked);

        Assert.Same(first, again);
        Assert.All(again, Assert.Null);
    }
}
