/*
 * Checks that a slider clamps its value to its range and sizes the fill rect by the normalised
 * share, in the chosen direction. Build makes the bar and its fill, and the tests set Value and
 * read the fill's rectangle straight away, without a frame.
 */
using System.Numerics;
using Timberstead.Engine.Scene;
using Timberstead.Engine.UI;

namespace Timberstead.Engine.Tests.UI;

public class SliderTests
{
    private static (Slider Slider, RectTransform Fill) Build(UiFixture ui, SliderDirection direction)
    {
        var bar = UiFixture.Element(ui.Root, "bar", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(200f, 20f));
        var fill = new GameObject("Fill", bar.Transform).AddComponent<RectTransform>();
        fill.Stretch();
        var slider = bar.GameObject.AddComponent<Slider>();
        slider.Direction = direction;
        // A range that does not start at zero shows that Min is subtracted: 15 is (15 - 10) / 10 =
        // 0.5, not 0.75.
        slider.Min = 10f;
        slider.Max = 20f;
        slider.FillRect = fill;
        return (slider, fill);
    }

    [Theory]
    [InlineData(15f, 15f, 0.5f)]
    [InlineData(25f, 20f, 1f)]
    [InlineData(-5f, 10f, 0f)]
    [InlineData(float.NaN, 10f, 0f)]
    public void TheValueStaysWithinMinAndMax(float set, float value, float normalized)
    {
        var (slider, _) = Build(new UiFixture(), SliderDirection.LeftToRight);
        // Values outside the range end at the nearer limit, and NaN, which has no nearer limit,
        // ends at Min.
        slider.Value = set;

        Assert.Equal(value, slider.Value);
        Assert.Equal(normalized, slider.NormalizedValue, 1e-5f);
    }

    [Theory]
    [InlineData(SliderDirection.LeftToRight, 100f, 20f, 140f, 390f)]
    [InlineData(SliderDirection.RightToLeft, 100f, 20f, 240f, 390f)]
    [InlineData(SliderDirection.BottomToTop, 200f, 5f, 140f, 390f)]
    public void TheFillSpansTheValuesShare(SliderDirection direction, float width, float height, float x, float y)
    {
        var ui = new UiFixture();
        var (slider, fill) = Build(ui, direction);
        // The bar covers x 140 to 340 and y 390 to 410. A value of 12.5 is a quarter, so the
        // upright fill is 20 / 4 = 5 high; from right to left, half the bar starts at x 240.
        slider.Value = direction == SliderDirection.BottomToTop ? 12.5f : 15f;

        var r = fill.ScreenRect;
        Assert.Equal((x, y, width, height), (r.X, r.Y, r.Width, r.Height));
    }

    [Fact]
    public void EqualMinAndMaxShowAnEmptyFill()
    {
        var (slider, fill) = Build(new UiFixture(), SliderDirection.LeftToRight);
        // Min is 10 as well, so the range is zero wide and the share must come out as 0 instead of
        // 0 / 0.
        slider.Max = 10f;
        slider.Value = 10f;

        Assert.Equal(0f, slider.NormalizedValue);
        Assert.Equal(0f, fill.ScreenRect.Width);
    }
}
