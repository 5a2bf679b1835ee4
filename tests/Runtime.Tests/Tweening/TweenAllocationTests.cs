/*
 * Guards the per-frame path of running tweens against heap allocation. It builds a mix of endless
 * tweens and timelines, lets them warm up, and then measures the bytes allocated on the current
 * thread while frames are stepped.
 */
using System.Numerics;

namespace BoxedBuilds.Runtime.Tests;

public class TweenAllocationTests : TweenFixture
{
    [Fact]
    public void AdvancingFiveHundredRunningTweensAllocatesNothing()
    {
        for (int i = 0; i < 100; i++)
        {
            var t = Obj($"o{i}").Transform;
            t.TweenPosition(new Vector3(i, 1, 0), 1f).SetLoops(-1, LoopType.Yoyo);
            t.TweenScale(new Vector3(2), 0.7f).SetLoops(-1, LoopType.Restart).OnComplete(static () => { });
            t.TweenRotation(new Vector3(0, 170, 0), 1.3f).SetLoops(-1, LoopType.Yoyo);
            t.TweenSpin(Vector3.UnitY, 90f, 0.5f).SetLoops(-1, LoopType.Incremental);
            Scene.Tweens.CreateTimeline()
                .Append(t.TweenLocalPosition(new Vector3(0, 2, 0), 0.3f))
                .AppendInterval(0.1f)
                .Append(t.TweenLocalPosition(new Vector3(0, 0, 0), 0.3f))
                .SetLoops(-1, LoopType.Yoyo);
        }
        // Two seconds exceed the longest loop, 1.3 s, so first-update and first-loop work falls
        // outside the measured span.
        Seconds(2f);
        // Each of the 100 objects adds four tweens and one timeline. The timeline's two steps are
        // not counted separately, hence 500.
        Assert.Equal(500, Scene.Tweens.ActiveCount);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(240);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(500, Scene.Tweens.ActiveCount);
        AssertNoErrors();
    }
}
