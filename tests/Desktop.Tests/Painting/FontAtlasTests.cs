using Raylib_cs;
using Timberstead.Desktop.Painting;

namespace Timberstead.Desktop.Tests.Painting;

public unsafe class FontAtlasTests
{
    // The plain text draw tints by the grey channel, so wherever a glyph covers a pixel of the full-size atlas the outline
    // there must be full, or the text would darken at its edges; and the outline must never cover less than the glyphs
    // at any level, or it would show a gap under them.
    [Fact]
    public void TheOutlineInTheGreyCoversEveryPixelTheGlyphsCover()
    {
        var atlas = FontAtlas.Load(Fonts.DejaVuBold, 64);
        Assert.NotNull(atlas);
        var image = atlas.Image;
        Assert.Equal(PixelFormat.UncompressedGrayAlpha, image.Format);
        Assert.True(image.Mipmaps > 1, "the atlas carries its mipmaps");
        var pixels = (byte*)image.Data;
        int w = image.Width, h = image.Height, covered = 0, rim = 0, ring = 0, empty = 0;
        for (var i = 0; i < w * h; i++)
        {
            var (grey, alpha) = (pixels[i * 2], pixels[i * 2 + 1]);
            if (alpha == 0)
            {
                ring += grey > 0 ? 1 : 0;
                empty += grey == 0 ? 1 : 0;
                continue;
            }

            covered++;
            if (grey < 255) rim++;
        }

        Assert.True(covered > w * h / 20, $"only {covered} covered pixels: the glyphs are missing");
        Assert.True(rim == 0, $"{rim} of {covered} glyph pixels have less than a full outline under them");
        // The outline reaches past the glyphs and stops: neither the bare glyphs nor a filled box.
        Assert.True(ring > covered / 4 && empty > w * h / 4, $"outline only: {ring} pixels, empty: {empty}");

        long level = 0;
        for (var mip = 0; mip < image.Mipmaps; mip++)
        {
            var thinner = 0;
            for (var i = 0; i < w * h; i++) thinner += pixels[level + i * 2] < pixels[level + i * 2 + 1] ? 1 : 0;
            Assert.True(thinner == 0, $"level {mip} ({w} x {h}): {thinner} pixels where the outline covers less than the glyphs");
            level += w * h * 2;
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
    }

    // One covered pixel in the middle of an empty image, grown by 2.5 pixels: full within 2 pixels, partly covered on a
    // soft rim out to 3, nothing further; the glyphs' own coverage (the alpha) stays as it was.
    [Theory]
    [InlineData(0, 0, "full")]
    [InlineData(2, 0, "full")]
    [InlineData(0, -2, "full")]
    [InlineData(1, 1, "full")]
    [InlineData(2, 1, "partly")]
    [InlineData(-2, 2, "partly")]
    [InlineData(3, 0, "none")]
    [InlineData(0, 4, "none")]
    [InlineData(3, 3, "none")]
    public void BakingGrowsTheCoverageIntoTheGreyWithASoftEdge(int dx, int dy, string expected)
    {
        const int size = 15, centre = 7;
        var image = Raylib.GenImageColor(size, size, new Color(0, 0, 0, 0));
        try
        {
            Raylib.ImageFormat(&image, PixelFormat.UncompressedGrayAlpha);
            var pixels = (byte*)image.Data;
            pixels[(centre * size + centre) * 2 + 1] = 255;
            FontAtlas.BakeOutline(image, 2.5f);

            var grey = pixels[((centre + dy) * size + centre + dx) * 2];
            Assert.Equal(expected, grey switch { 255 => "full", 0 => "none", _ => "partly" });
            for (var i = 0; i < size * size; i++) Assert.Equal(i == centre * size + centre ? 255 : 0, pixels[i * 2 + 1]);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
