using System.Diagnostics;
using Zentrel.Engine;

namespace Zentrel.Engine.Tests.Hosting;

public sealed class FrameStageTests : EngineTest
{
    // Busy for a set time in chosen stages, so each stage's share is known from below.
    sealed class Busy : Component
    {
        public double UpdateMs, LateMs, FixedMs;

        static void Spin(double ms)
        {
            var w = Stopwatch.StartNew();
            while (w.Elapsed.TotalMilliseconds < ms) { }
        }

        protected override void Update() => Spin(UpdateMs);
        protected override void LateUpdate() => Spin(LateMs);
        protected override void FixedUpdate() => Spin(FixedMs);
    }

    [Fact]
    public void Each_stage_is_charged_with_its_own_work_and_the_stages_add_up_to_the_frame()
    {
        new GameObject("Busy").AddComponent(new Busy { UpdateMs = 3, LateMs = 6, FixedMs = 2 });
        Host.Frames(3);
        var s = Engine.FrameStages;

        Assert.True(s.LastMilliseconds(FrameStage.Update) >= 3, "update");
        Assert.True(s.LastMilliseconds(FrameStage.LateUpdate) >= 6, "late update");
        Assert.True(s.LastMilliseconds(FrameStage.Physics) >= 2, "physics (one fixed step a frame at 1/60 s)");
        // Headless: nothing draws.
        Assert.Equal(0, s.LastMilliseconds(FrameStage.Render));
        Assert.Equal(0, s.LastMilliseconds(FrameStage.Gui));
        double sum = Enum.GetValues<FrameStage>().Sum(s.LastMilliseconds);
        Assert.Equal(sum, s.LastTotalMilliseconds, 6);
        Assert.Equal(3, s.Frames);
        Assert.True(s.AverageMilliseconds(FrameStage.LateUpdate) >= 6);
    }

    [Fact]
    public void A_warm_frame_allocates_nothing_for_its_timing()
    {
        Host.Frames(5);
        // The least of three tries: the runtime itself now and then allocates on a thread (type loads, a method's
        // later tier), and that once-off must not decide; a frame that allocates does so in every try.
        long least = long.MaxValue;
        for (int run = 0; run < 3; run++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 50; i++) Engine.Step();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }
}
