/*
 * Checks RaylibInput.SteerFrom, which merges four direction keys and an analogue stick into one
 * vector no longer than 1, with y pointing up.
 */
using System.Numerics;
using Timberstead.Desktop.Platform;

namespace Timberstead.Desktop.Tests.Platform;

public class SteeringTests
{
    /// <summary>
    /// A stick inside the unit circle keeps its length, so half tilt stays 0.5, while (1, 1) is cut
    /// to about (0.707, 0.707). Cancelled keys must give exactly zero: normalising a zero vector
    /// would give NaN.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool, Vector2, Vector2> Cases => new()
    {
        { false, false, false, false, Vector2.Zero, Vector2.Zero },
        { false, true, false, false, Vector2.Zero, new Vector2(1, 0) },
        { false, false, true, false, Vector2.Zero, new Vector2(0, 1) },
        { true, false, false, true, Vector2.Zero, Vector2.Normalize(new Vector2(-1, -1)) }, // diagonals are not faster
        { true, true, false, false, Vector2.Zero, Vector2.Zero }, // opposite keys cancel
        { false, false, false, false, new Vector2(0.1f, 0.1f), Vector2.Zero }, // inside the dead zone
        { false, false, false, false, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f) },
        { false, false, false, false, new Vector2(1f, 1f), Vector2.Normalize(new Vector2(1f, 1f)) },
        { false, true, false, false, new Vector2(-1f, 0f), new Vector2(1, 0) }, // keys win over the stick
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void KeysAndTheStickGiveOneSteeringDirection(bool left, bool right, bool up, bool down, Vector2 stick, Vector2 expected)
    {
        var steer = RaylibInput.SteerFrom(left, right, up, down, stick);
        Assert.Equal(expected.X, steer.X, 4);
        Assert.Equal(expected.Y, steer.Y, 4);
    }
}
