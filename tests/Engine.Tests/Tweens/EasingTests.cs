/*
 * Checks the easing curves as plain functions of time, where 0 is the start value and 1 the
 * target. A table fixes chosen points of the curves, a loop over the enum holds the ends of those
 * that settle on the target, and a third test examines the shape of Punch, which returns to its
 * start as Shake does.
 */
using Engine.Tweens;

namespace Engine.Tests.Tweens;

public class EasingTests
{
    /// <summary>
    /// The rows can be worked by hand: OutQuad at 0.25 is 1 - 0.75² = 0.4375, and InOutQuad at 0.75
    /// is 1 - 2 × 0.25² = 0.875. Back and Elastic rows leave the range 0 to 1 on purpose, so
    /// results must not be clamped.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0f, 0f)]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.Linear, 1f, 1f)]
    [InlineData(Ease.InQuad, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.25f, 0.4375f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.5f, 0.5f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466f)]
    [InlineData(Ease.InExpo, 0f, 0f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.OutExpo, 1f, 1f)]
    [InlineData(Ease.InOutExpo, 0.25f, 0.015625f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.25f, 0.8174097f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutBack, 1f, 1f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.InOutBack, 1f, 1f)]
    [InlineData(Ease.OutBounce, 0.25f, 0.47265625f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 1f, 1f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InBounce, 0f, 0f)]
    [InlineData(Ease.InOutBounce, 0.5f, 0.5f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    [InlineData(Ease.InOutElastic, 1f, 1f)]
    [InlineData(Ease.Shake, 0.25f, 1f)]
    [InlineData(Ease.Shake, 0.5f, 0f)]
    [InlineData(Ease.Shake, 0.75f, -1f)]
    [InlineData(Ease.Shake, 1f, 0f)]
    [InlineData(Ease.Punch, 0.05f, 1f)]
    [InlineData(Ease.Punch, 1f, 0f)]
    public void CurveValueAtTime(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);
    }

    [Fact]
    public void EveryCurveButShakeAndPunchRunsFromStartToEnd()
    {
        // Reading the enum brings a newly added curve under this rule without a new row. Shake and
        // Punch are left out because they end at 0.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            if (ease is Ease.Shake or Ease.Punch) continue;
            Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
            Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        }
    }

    [Theory]
    [InlineData(10, 1f)]
    [InlineData(4, 0.5f)]
    [InlineData(2, 0f)]
    public void PunchRisesToTheTargetAndSettlesBackToTheStart(int vibrato, float elasticity)
    {
        Assert.Equal(0f, Easing.Punch(0f, vibrato, elasticity));
        Assert.Equal(0f, Easing.Punch(1f, vibrato, elasticity));
        // The first crest lies half a swing in: at 0.05 for ten swings, 0.125 for four and 0.25
        // for two.
        Assert.Equal(1f, Easing.Punch(1f / (2 * vibrato), vibrato, elasticity), 5);

        // The crest of each later swing reaches less far than the one before.
        float previous = float.MaxValue;
        for (int swing = 0; swing < vibrato; swing++)
        {
            // Elasticity is held at 1 here, because a lower value also shrinks the backward swings
            // and would blur the comparison of crests.
            float crest = MathF.Abs(Easing.Punch((swing + 0.5f) / vibrato, vibrato, 1f));
            Assert.True(crest < previous, $"swing {swing} reaches {crest}, not less than {previous}");
            previous = crest;
        }

        // Starting from 0 means only a value below the start can lower it. With elasticity 0 it
        // must stay exactly 0.
        float lowest = 0f;
        for (int i = 1; i < 1000; i++) lowest = MathF.Min(lowest, Easing.Punch(i / 1000f, vibrato, elasticity));
        if (elasticity == 0f) Assert.Equal(0f, lowest);
        else Assert.True(lowest < 0f, "an elastic punch swings past the start");
    }
}
