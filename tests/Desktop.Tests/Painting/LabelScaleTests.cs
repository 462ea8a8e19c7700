using System.Numerics;
using Timberstead.Desktop.Painting;
using Timberstead.Engine.Scene;

namespace Timberstead.Desktop.Tests.Painting;

public sealed class LabelScaleTests
{
    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0.9f, 1f, 0.9f)]     // a counter's pulse starts at 0.9
    [InlineData(0.9f, 1.5f, 1.35f)]  // a completed site's parent is 1.5 times larger
    [InlineData(-1f, 1f, 1f)]        // a mirrored object still draws its label the right size
    [InlineData(0f, 1f, 0f)]
    public void AWorldLabelIsSizedByItsObjectsScaleAndItsParents(float own, float parent, float expected)
    {
        var root = new GameObject("Site");
        root.Transform.LocalScale = new Vector3(parent);
        var label = new GameObject("TextWood", root.Transform);
        label.Transform.LocalScale = new Vector3(own);

        Assert.Equal(expected, LabelPainter.ScaleOf(label.Transform), 4);
    }
}
