/*
 * Runs one linear float tween from 0 to 10 in ten default frames, checking the halfway value, the
 * exact end and that it then dies.
 */
namespace Timberstead.Engine.Tests.Tweening;

public class SmokeTests
{
    [Fact]
    public void LinearTweenReachesItsEnd()
    {
        var f = new TweenFixture();
        var box = new Box();
        var t = f.Tweens.Float(box, static b => b.Value, static (b, v) => b.Value = v, 10f, 1f).SetEase(Timberstead.Engine.Tweening.Ease.Linear);
        f.Step(5);
        Assert.Equal(5f, box.Value, 3);
        f.Step(5);
        Assert.Equal(10f, box.Value);
        Assert.False(t.IsAlive);
    }
}
