/*
 * Checks that GainRamp moves by a fixed step per Next call, set by the sample rate, and stops
 * exactly on its target. From 1 to 0.5 at 0.2 a step gives 0.8, 0.6, 0.5, without overshooting to
 * 0.4.
 */
using BoxedBuilds.Runtime;

namespace BoxedBuilds.Runtime.Tests;

public class GainRampTests
{
    [Theory]
    // At 1000 frames a second a full-scale change takes the whole fade (5 frames), a smaller one proportionally less.
    [InlineData(0f, 1f, new[] { 0.2f, 0.4f, 0.6f, 0.8f, 1f, 1f })]
    [InlineData(1f, 0f, new[] { 0.8f, 0.6f, 0.4f, 0.2f, 0f, 0f })]
    [InlineData(1f, 0.5f, new[] { 0.8f, 0.6f, 0.5f, 0.5f, 0.5f, 0.5f })]
    [InlineData(0.3f, 0.3f, new[] { 0.3f, 0.3f, 0.3f, 0.3f, 0.3f, 0.3f })]
    public void MovesToItsTargetInAStraightLineOverTheFade(float from, float to, float[] expected)
    {
        var ramp = new GainRamp(from, sampleRate: 1000) { Target = to };
        var gains = Enumerable.Range(0, expected.Length).Select(_ => ramp.Next()).ToArray();
        Assert.Equal(expected, gains, (a, b) => Math.Abs(a - b) < 1e-5f);
        Assert.True(ramp.Settled);
    }

    [Fact]
    public void AFullFadeAtTheOutputRateLastsFiveMillisecondsAndAJumpSkipsIt()
    {
        var ramp = new GainRamp(1f, 44100) { Target = 0f };
        int frames = 0;
        while (!ramp.Settled && frames < 1000)
        {
            ramp.Next();
            frames++;
        }
        // 44100 × 0.005 is 220.5, so rounding may give either count. Target was 0 before the jump,
        // so Jump must also settle the ramp at 0.7.
        Assert.InRange(frames, 220, 221);
        ramp.Jump(0.7f);
        Assert.Equal(0.7f, ramp.Next());
    }
}
