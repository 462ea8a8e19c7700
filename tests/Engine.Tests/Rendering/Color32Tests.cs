/*
 * Pins down how float colours become bytes and how a tint scales them. Conversion multiplies by
 * 255, rounds to nearest with halves going to even, and clamps to 0..255; tinting multiplies
 * channel by channel under the same rounding and clamping. The other tests guard channel order and
 * a lossless round trip for all 256 byte values.
 */
using Timberstead.Engine.Mathematics;

namespace Timberstead.Engine.Tests.Rendering;

public sealed class Color32Tests
{
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 255)]
    [InlineData(0.49f / 255f, 0)] // just below half a step rounds down
    [InlineData(0.51f / 255f, 1)] // just above rounds up
    [InlineData(254.49f / 255f, 254)]
    [InlineData(254.51f / 255f, 255)]
    [InlineData(0.5f, 128)] // exactly 127.5: halves go to the even byte
    [InlineData(-0.001f, 0)]
    [InlineData(-2f, 0)]
    [InlineData(1.134f, 255)] // the brightest tree crown's shade, above 1 on purpose
    [InlineData(1e6f, 255)]
    public void AChannelBecomesItsRoundedByteClampedToTheRange(float channel, int expected)
    {
        Assert.Equal(expected, Color32.ToByte(channel));
        // The whole-colour conversion must agree with the single-channel one in all four places,
        // alpha included.
        Assert.Equal(new Color32((byte)expected, (byte)expected, (byte)expected, (byte)expected), Color32.From(new Color(channel, channel, channel, channel)));
    }

    [Fact]
    public void EachChannelKeepsItsPlace()
    {
        // Four different values, such as 0.2 * 255 = 51, make any swap of channels show.
        Assert.Equal(new Color32(51, 102, 153, 204), Color32.From(new Color(0.2f, 0.4f, 0.6f, 0.8f)));
        Assert.Equal(new Color32(0, 0, 0, 255), Color32.From(Color.Black));
    }

    [Fact]
    public void EveryByteComesBackFromItsColourAndThroughAWhiteTint()
    {
        for (var b = 0; b < 256; b++)
        {
            // Green runs opposite to the other channels, so a mix-up with green fails too.
            var c = new Color32((byte)b, (byte)(255 - b), (byte)b, (byte)b);
            Assert.Equal(c, Color32.From(c.ToColor()));
            Assert.Equal(c, c.Tinted(Color.White));
        }
    }

    [Theory]
    [InlineData(0.5f, 100, 50, 0)]
    [InlineData(0f, 0, 0, 0)]
    [InlineData(2f, 255, 200, 0)] // a tint above 1 brightens and saturates
    public void ATintMultipliesTheBytesAndClamps(float k, int r, int g, int b)
    {
        // Alpha has its own factor: 255 * 0.5 = 127.5 rounds to the even 128 whatever k is. With k
        // = 2, red 200 becomes 400 and clamps to 255 while green reaches 200.
        var tinted = new Color32(200, 100, 0, 255).Tinted(new Color(k, k, k, 0.5f));
        Assert.Equal(new Color32((byte)r, (byte)g, (byte)b, 128), tinted);
    }
}
