using Raylib_cs;
using Timberstead.Game.Content.Interface;

namespace Timberstead.Desktop.Tests.Hosting;

public class WindowIconTests
{
    // The committed icon files are made from the painted icon (tools/IconMaker); a change to the painting that is not
    // written out again would give the window one picture and the executable and menu entry another.
    [Fact]
    public unsafe void TheCommittedIconIsThePaintedOne()
    {
        var painted = GameIcon.Paint(256);
        var image = Raylib.LoadImage(Path.Combine(AppContext.BaseDirectory, "timberstead.png"));
        try
        {
            Assert.Equal((256, 256), (image.Width, image.Height));
            var pixels = Raylib.LoadImageColors(image);
            var worst = 0;
            for (var i = 0; i < 256 * 256; i++)
            {
                var c = pixels[i];
                var p = painted.Pixels.AsSpan(i * 4, 4);
                worst = Math.Max(worst, Math.Max(Math.Max(Math.Abs(c.R - p[0]), Math.Abs(c.G - p[1])), Math.Max(Math.Abs(c.B - p[2]), Math.Abs(c.A - p[3]))));
            }

            Raylib.UnloadImageColors(pixels);
            Assert.True(worst <= 1, $"the committed icon differs from the painted one by {worst} in a channel: run tools/IconMaker");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [Theory]
    [InlineData(16)]
    [InlineData(512)]
    public void EverySizeShowsTheIslandAndTheSky(int size)
    {
        var icon = GameIcon.Paint(size);
        var (sky, grass) = (icon.GetPixel(size / 8, size / 2), icon.GetPixel(size / 2, size * 41 / 64));
        Assert.True(sky.B > sky.R && sky.A > 0.99f, $"sky at {size} px is {sky}");
        Assert.True(grass.G > grass.R && grass.G > grass.B, $"grass at {size} px is {grass}");
    }
}
