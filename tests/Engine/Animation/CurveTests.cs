using Engine.Animation;
using Xunit;
using Tests.Support;

namespace Tests.Animation;

public class CurveTests
{
    // Keys (0, 0) flat, (1, 10) rising at 10 per second, (3, 4) flat.
    static readonly AnimationCurve Curve = new(new Keyframe(0, 0, 0, 0), new Keyframe(1, 10, 10, 10), new Keyframe(3, 4, 0, 0));

    [Theory]
    [InlineData(0f, 0f)]         // at the keys: their values
    [InlineData(1f, 10f)]
    [InlineData(3f, 4f)]
    [InlineData(-1f, 0f)]        // outside: held
    [InlineData(5f, 4f)]
    [InlineData(0.5f, 3.75f)]    // between: h00·0 + h10·1·0 + h01·10 + h11·1·10 at s = 0.5
    [InlineData(2f, 9.5f)]       // s = 0.5 of the second span (dt 2): 0.5·10 + 0.125·2·10 + 0.5·4 + (−0.125)·2·0
    public void EvaluatesAtAndBetweenKeys(float time, float expected)
    {
        Assert.Equal(expected, Curve.Evaluate(time), 4);
    }

    [Fact]
    public void EndsLoopsStepsAndBuildersBehave()
    {
        Assert.Equal(new Keyframe(3, 4, 0, 0), Curve.LastKey);
        Assert.Equal(3f, Curve.Duration);

        var loop = AnimationCurve.Linear(0, 0, 2, 1);
        loop.PostWrap = CurveWrap.Loop;
        Assert.Equal(0.25f, loop.Evaluate(2.5f), 4);
        loop.PostWrap = CurveWrap.PingPong;
        Assert.Equal(0.75f, loop.Evaluate(2.5f), 4);
        Assert.Equal(0.5f, AnimationCurve.Linear(0, 0, 2, 1).Evaluate(1), 4);

        var step = new AnimationCurve(new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(1, 5));
        Assert.Equal(1f, step.Evaluate(0.99f));
        Assert.Equal(5f, step.Evaluate(1f));

        // Keys given out of order are sorted, and a key at an existing time replaces it.
        var c = new AnimationCurve(new Keyframe(2, 2), new Keyframe(0, 0));
        c.AddKey(2, 6);
        Assert.Equal(2, c.Length);
        Assert.Equal(6f, c.Evaluate(2));

        var smooth = AnimationCurve.Smooth([(0f, 0f), (1f, 1f)]);
        Assert.Equal(0.5f, smooth.Evaluate(0.5f), 4);   // two points give a straight line
        Assert.Equal(0f, new AnimationCurve().Evaluate(1));
    }
}
