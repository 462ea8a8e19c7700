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

public class ResourceStandInTests
{
    [Fact]
    public void AStandInIsSeenByItsOwnThreadOnlyAndItsEndRestoresWhatWasThere()
    {
        const string path = "Tests/StandIn/Probe";
        Resources.Register(path, "real");
        try
        {
            string? seenElsewhere = null;
            using (Resources.StandIn(path, "stand-in"))
            {
                using (Resources.StandIn(path, null))
                {
                    Assert.False(Resources.Contains(path));
                }

                Assert.Equal("stand-in", Resources.Load<string>(path));
                var other = new Thread(() => seenElsewhere = Resources.Load<string>(path));
                other.Start();
                other.Join();
            }

            Assert.Equal("real", seenElsewhere);
            Assert.Equal("real", Resources.Load<string>(path));
        }
        finally
        {
            Resources.Unregister(path);
        }
    }
}
