using System.Numerics;
using Zentrel.Engine;

namespace Zentrel.Engine.Tests.Tweening;

public class TweenAllocationTests
{
    /// <summary>
    /// 1,000 tweens of every kind the game runs every frame, plus short fire-and-forget tweens made and finished every
    /// frame, must not allocate once the pools and lists have grown.
    /// </summary>
    [Fact]
    public void A_thousand_running_tweens_and_fresh_pooled_ones_allocate_nothing_once_warm()
    {
        using var rig = new TweenRig(step: 1f / 60f);
        var objects = TweenWorkload.Build(rig.Tweens, 1000);
        var tweens = rig.Tweens;
        const float dt = 1f / 60f;

        void Frame(int i)
        {
            // Fire-and-forget: a few short scale pops a frame, each finishing after 3 frames.
            for (int k = 0; k < 5; k++) objects[(i * 5 + k) % objects.Length].TweenScale(1f, 0.05f).SetEase(Ease.OutBack);
            tweens.Update(dt, dt);
        }

        for (int i = 0; i < 300; i++) Frame(i);
        int frame = 300;
        Assert.Equal(0, AllocationProbe.LeastBytes(() => Frame(frame++), 200));
        Assert.True(tweens.PlayingCount >= 1000);
    }
}
