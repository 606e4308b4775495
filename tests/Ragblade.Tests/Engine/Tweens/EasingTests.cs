/*
 * Checks the value sources behind tweens: the built-in eases at both ends and one inner point, a
 * keyed curve driving a live tween through a headless world, and a gradient whose colour and alpha
 * keys lie at different times.
 */
using Ragblade.Engine.Tweens;

namespace Ragblade.Tests.Engine.Tweens;

public class EasingTests
{
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f, 0.5f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.Flash, 0.5f, 0.70711f)]
    [InlineData(Ease.Flash, 1f / 3f, 1f)]
    [InlineData(Ease.Flash, 2f / 3f, 0f)]
    public void Eases_start_at_0_end_at_1_and_pass_their_midpoint(Ease ease, float t, float expected)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        // One decimal looser than the end checks, since expected values such as 0.70711 are
        // themselves rounded.
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    [Fact]
    public void A_curve_eases_a_tween_through_its_keys()
    {
        var world = new TestWorld();
        // Up to 0.8 at a quarter of the time, then slowly to 1.
        var curve = new Curve(new CurveKey(0f, 0f, 3.2f, 3.2f), new CurveKey(0.25f, 0.8f, 0.8f / 3f, 0.8f / 3f), new CurveKey(1f, 1f, 0.8f / 3f, 0.8f / 3f));
        float value = 0f;
        Tweening.To(() => value, v => value = v, 10f, 1f).SetEase(curve);
        world.Frames(15);
        // Fifteen frames of 1/60 s are a quarter of the one-second tween, where the curve gives
        // 0.8, and 0.8 of 10 is 8.
        Assert.Equal(8f, value, 2);
        world.Frames(45);
        Assert.Equal(10f, value, 4);
    }

    [Fact]
    public void A_gradient_blends_colour_and_alpha_keys_separately()
    {
        var g = new Gradient();
        g.SetKeys(
            new[] { new GradientColorKey(new(1, 0, 0, 1), 0f), new GradientColorKey(new(0, 0, 1, 1), 1f) },
            new[] { new GradientAlphaKey(1f, 0.5f), new GradientAlphaKey(0f, 1f) });
        Assert.Equal(new System.Numerics.Vector4(0.5f, 0f, 0.5f, 1f), g.Evaluate(0.5f));
        // Colour is three quarters from red to blue, while alpha is halfway between its keys at
        // 0.5 and 1, hence 0.5.
        Assert.Equal(new System.Numerics.Vector4(0.25f, 0f, 0.75f, 0.5f), g.Evaluate(0.75f));
        // A time before the first key takes the first key's value.
        Assert.Equal(new System.Numerics.Vector4(1f, 0f, 0f, 1f), g.Evaluate(-1f));
    }
}
