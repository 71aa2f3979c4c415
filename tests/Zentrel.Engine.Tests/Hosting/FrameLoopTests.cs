using System.Numerics;
using Zentrel.Engine;

namespace Zentrel.Engine.Tests.Hosting;

public sealed class FrameLoopTests : EngineTest
{
    sealed class Mover : Component
    {
        protected override void Update() => Transform.LocalPosition += new Vector3(Time.DeltaTime, 0, 0);
    }

    sealed class Idle : Component
    {
        public int Ticks;
        protected override void Update() => Ticks++;
    }

    [Fact]
    public void FixedSteps_AdvanceTimeAndFramesExactly()
    {
        var m = new GameObject("m").AddComponent<Mover>();
        Host.Frames(60);
        Assert.Equal(60, Time.FrameCount);
        Assert.Equal(1f, Time.TimeSinceStartup, 4);
        Assert.Equal(1f, m.Transform.Position.X, 4);

        Time.TimeScale = 0f;
        Host.Frames(30);
        Assert.Equal(1f, m.Transform.Position.X, 4);
        Assert.Equal(1.5f, Time.UnscaledTime, 4);
    }

    [Fact]
    public void PointerEvents_ReachTheFrameInOrder_AsTouches()
    {
        var seen = new List<PointerEvent>();
        Engine.Input.Pointer += seen.Add;
        Host.PointerDown(new Vector2(10, 20));
        Host.PointerMove(new Vector2(15, 25));
        Host.PointerDown(new Vector2(300, 400), index: 1);
        Host.Frames(1);
        Assert.Equal(3, seen.Count);
        Assert.Equal(2, Input.TouchCount);
        var t0 = Input.GetTouch(0);
        Assert.Equal(new Vector2(15, 25), t0.Position);
        Assert.Equal(TouchPhase.Moved, t0.Phase);

        Host.PointerUp(new Vector2(15, 25));
        Host.Frames(1);
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).Phase);
        Host.Frames(1);
        Assert.Equal(1, Input.TouchCount);
        Assert.Equal(TouchPhase.Stationary, Input.GetTouch(0).Phase);
    }

    [Fact]
    public void Quit_StopsTheHeadlessLoop()
    {
        Application.Quit();
        Assert.True(Engine.QuitRequested);
    }

    [Fact]
    public void WarmFrames_AllocateNothing()
    {
        for (int i = 0; i < 200; i++) new GameObject("idle" + i).AddComponent<Idle>();
        Host.Frames(200);
        Assert.Equal(0, AllocationProbe.LeastBytes(() => Host.Frames(1), 100));
    }

    [Fact]
    public void RandomSource_IsRepeatable_AndRangesHoldTheirEnds()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        for (int i = 0; i < 100; i++) Assert.Equal(a.Range(0, 10), b.Range(0, 10));
        var r = new RandomSource(1);
        for (int i = 0; i < 10000; i++)
        {
            Assert.InRange(r.Range(2, 5), 2, 4);
            Assert.InRange(r.Range(0.8f, 1.2f), 0.8f, 1.2f);
        }
        Assert.Equal(3, r.Range(3, 3));
    }
}
