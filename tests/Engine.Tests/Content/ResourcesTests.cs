using Timberstead.Engine.Content;

namespace Timberstead.Engine.Tests.Content;

public class ResourcesTests
{
    [Fact]
    public void AnUnregisteredPathHoldsNothingAgain()
    {
        const string path = "Tests/Unregister/Probe";
        Resources.Register(path, "text");

        Assert.True(Resources.Unregister(path));
        Assert.False(Resources.Contains(path));
        Assert.Null(Resources.Load<string>(path));
        Assert.False(Resources.Unregister(path));
    }
}
