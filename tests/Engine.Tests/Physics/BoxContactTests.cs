using System.Numerics;
using Timberstead.Engine.Physics;

namespace Timberstead.Engine.Tests.Physics;

/// <summary>The box-against-box test may stop early when only a yes or no is wanted; its answers must match the full test.</summary>
public class BoxContactTests
{
    public static TheoryData<int> Seeds => new() { 1, 2, 3 };

    [Theory]
    [MemberData(nameof(Seeds))]
    public void AnEarlyStoppingTestAgreesWithTheFullOneForBoxesNearAndApart(int seed)
    {
        var random = new Random(seed);
        for (var i = 0; i < 2000; i++)
        {
            var a = RandomBox(random, Vector3.Zero);
            var b = RandomBox(random, new Vector3(Spread(random), Spread(random), Spread(random)));
            var full = Contacts.Between(a, b);
            foreach (var margin in new[] { 0f, PhysicsWorld.ContactOffset, 0.3f })
            {
                Assert.Equal(full.Depth > -margin, Contacts.Touching(a, b, margin));
            }

            var floored = Contacts.Between(a, b, 0f);
            Assert.Equal(full.Depth > 0f, floored.Depth > 0f);
            if (full.Depth > 0f)
            {
                Assert.Equal(full.Depth, floored.Depth);
                Assert.Equal(full.Normal, floored.Normal);
            }
        }
    }

    private static float Spread(Random random) => (float)(random.NextDouble() * 4.0 - 2.0);

    private static WorldShape RandomBox(Random random, Vector3 center)
    {
        // Half the boxes stand upright (turned about y only), as the game's crates and walls do.
        var rotation = random.Next(2) == 0
            ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)(random.NextDouble() * Math.Tau))
            : Quaternion.Normalize(new Quaternion((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f));
        var half = new Vector3(0.1f + (float)random.NextDouble(), 0.1f + (float)random.NextDouble(), 0.1f + (float)random.NextDouble());
        return WorldShape.Box(center, rotation, half);
    }
}
