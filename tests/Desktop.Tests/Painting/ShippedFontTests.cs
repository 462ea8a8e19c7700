using Timberstead.Desktop.Painting;

namespace Timberstead.Desktop.Tests.Painting;

public class ShippedFontTests
{
    [Fact]
    public void TheFontAndItsLicenceLieInTheProgramsFolderAndTheFontLoads()
    {
        var folder = Path.GetDirectoryName(Fonts.DejaVuBold)!;
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "Fonts"), folder);
        Assert.True(File.Exists(Fonts.DejaVuBold), $"no font at {Fonts.DejaVuBold}");
        Assert.Contains("Bitstream Vera", File.ReadAllText(Path.Combine(folder, "DejaVu-LICENSE.txt")));
        // Rasterised as the window does it, off the graphics thread: a file that is not the font gives no atlas.
        Assert.NotNull(FontAtlas.Load(Fonts.DejaVuBold, 64));
    }
}
