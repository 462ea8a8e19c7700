/*
 * Checks that WoodcutterWardrobe.Recolour maps the woodcutter's shirt, hat and metal colours to
 * those of a chosen look and leaves the other colours as they are. It also pins the first
 * catalogue entry to the default palette.
 */
using Timberstead.Engine.Mathematics;
using Timberstead.Game.Content.Art;
using Timberstead.Game.Core;
using Timberstead.Game.Look;

namespace Timberstead.Game.Tests.Look;

public sealed class WoodcutterWardrobeTests
{
    /// <summary>
    /// Taken by position, so reordering the catalogue changes which look these tests use.
    /// </summary>
    private static readonly WoodcutterLook Owl = WoodcutterLookCatalog.All[2];

    public static TheoryData<string, Color, Color> Colours => new()
    {
        { "the shirt", Palette.Shirt, Owl.Shirt },
        { "the sleeves, a little darker", Palette.Shirt * 0.95f, Owl.Shirt * 0.95f },
        { "the hat band", Palette.Shirt * 0.8f, Owl.Shirt * 0.8f },
        { "the hat", Palette.Hat, Owl.Hat },
        { "the hat's brim", Palette.Hat * 0.92f, Owl.Hat * 0.92f },
        { "the axe's blade", Palette.Metal, Owl.Tool },
        { "the skin stays", Palette.Skin, Palette.Skin },
        { "the trousers stay", Palette.Trousers, Palette.Trousers },
        { "the boots stay", Palette.Boot, Palette.Boot },
        { "the handle stays", Palette.BarkLight, Palette.BarkLight },
    };

    [Theory]
    [MemberData(nameof(Colours))]
    public void ALookChangesTheShirtHatAndToolAndKeepsTheirShading(string what, Color worn, Color dressed)
    {
        var c = WoodcutterWardrobe.Recolour(worn, Owl);
        // Alpha is not compared.
        Assert.True(MathF.Abs(c.R - dressed.R) < 0.005f && MathF.Abs(c.G - dressed.G) < 0.005f && MathF.Abs(c.B - dressed.B) < 0.005f, $"{what}: {c} instead of {dressed}");
    }

    [Fact]
    public void TheFirstLookIsTheWoodcuttersOwnColours()
    {
        var classic = WoodcutterLookCatalog.All[0];
        Assert.Equal((Palette.Shirt, Palette.Hat, Palette.Metal), (classic.Shirt, classic.Hat, classic.Tool));
        Assert.Equal(0, classic.Price);
    }
}
