/*
 * Checks how coroutines started on a component are stepped, waited on, stopped and reused, with
 * the test host advancing simulated frames at 60 a second. Most tests start a small iterator that
 * adds text marks to a list on its component, run a number of frames, then compare the marks. A
 * start runs the body straight away up to its first yield, so the first mark is there before a
 * frame runs. Marks made by the shared waiting body carry the frame number, which is how a test
 * tells the same frame from the next.
 */
using System.Collections;
using Zentrel.Engine;

namespace Zentrel.Engine.Tests.Routines;

public sealed class RoutineTests : EngineTest
{
    sealed class Runner : Component
    {
        public readonly List<string> Marks = new();
    }

    /// <summary>
    /// Runs one frame before handing the component over, so its first frame is already behind it
    /// when a test begins counting.
    /// </summary>
    Runner MakeRunner()
    {
        var r = new GameObject("runner").AddComponent<Runner>();
        Host.Frames(1);
        return r;
    }

    /// <summary>
    /// Leaves one mark on each side of a single yield. One mark therefore means still waiting and
    /// two mean resumed, and the number after the @ is the frame in which that half ran.
    /// </summary>
    static IEnumerator Waits(Runner r, object wait)
    {
        r.Marks.Add("before@" + Time.FrameCount);
        yield return wait;
        r.Marks.Add("after@" + Time.FrameCount);
    }

    /// <summary>
    /// Expected frames are seconds / scale * 60: 0.5 / 2 is 0.25 real seconds, hence 15 frames, and
    /// 1 / 0.5 is 2 real seconds, hence 120.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 60)]   // one scaled second at scale 1: 60 frames
    [InlineData(0.5f, 2f, 15)] // at double speed, half a scaled second passes in a quarter of a real one
    [InlineData(1f, 0.5f, 120)]
    public void WaitForSeconds_FollowsScaledTime(float seconds, float scale, int expectedFrames)
    {
        var r = MakeRunner();
        Time.TimeScale = scale;
        int start = Time.FrameCount;
        r.StartCoroutine(Waits(r, new WaitForSeconds(seconds)));
        // The cap of 400 frames lies well above the longest case of 120, so a wait that hangs
        // fails here instead of looping on.
        Assert.True(Host.FramesUntil(() => r.Marks.Count == 2, 400));
        int resumed = int.Parse(r.Marks[1].Split('@')[1]);
        // One frame of slack on either side, because summed float frame times can cross the limit
        // a frame early or late.
        Assert.InRange(resumed - start, expectedFrames - 1, expectedFrames + 1);
    }

    [Fact]
    public void TimeScaleZero_FreezesScaledWaits_ButNotRealtimeWaits()
    {
        var r = MakeRunner();
        Time.TimeScale = 0f;
        var scaled = new Runner();
        new GameObject("scaled").AddComponent(scaled);
        Host.Frames(1);
        scaled.StartCoroutine(Waits(scaled, new WaitForSeconds(0.1f)));
        r.StartCoroutine(Waits(r, new WaitForSecondsRealtime(0.5f)));
        // One real second is twice the 0.5 s realtime wait, yet it adds nothing to scaled time, so
        // the 0.1 s scaled wait gets no nearer its end.
        Host.Seconds(1f);
        Assert.Equal(2, r.Marks.Count);
        Assert.Single(scaled.Marks);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.True(Time.UnscaledDeltaTime > 0f);

        // The frozen wait is held, not dropped: once the scale is back at 1, 0.2 s is enough to
        // finish its 0.1 s.
        Time.TimeScale = 1f;
        Host.Seconds(0.2f);
        Assert.Equal(2, scaled.Marks.Count);
    }

    [Fact]
    public void NullYield_ResumesNextFrame_AndEndOfFrameResumesInTheSameFrame()
    {
        var next = MakeRunner();
        var end = new GameObject("end").AddComponent<Runner>();
        Host.Frames(1);
        // Read between frames, FrameCount already holds the number of the coming frame. That is
        // why a body begun here and resumed in that frame marks the same f twice.
        int f = Time.FrameCount;
        next.StartCoroutine(Waits(next, null!));
        end.StartCoroutine(Waits(end, WaitForEndOfFrame.Instance));
        Host.Frames(2);
        // Started between frames: the coming step is the next frame.
        Assert.Equal(new[] { $"before@{f}", $"after@{f}" }, next.Marks);
        Assert.Equal(new[] { $"before@{f}", $"after@{f}" }, end.Marks);
    }

    /// <summary>
    /// Counterpart of the start between frames: here the body begins inside Update of frame 0, so a
    /// null yield has to wait for frame 1.
    /// </summary>
    [Fact]
    public void NullYield_InsideAFrame_ResumesInTheFollowingFrame()
    {
        var r = new GameObject("starter").AddComponent<StartsInUpdate>();
        Host.Frames(3);
        Assert.Equal(new[] { "before@0", "after@1" }, r.Marks);
    }

    sealed class StartsInUpdate : Component
    {
        public readonly List<string> Marks = new();
        /// <summary>
        /// Lets Update start the routine once; without it each further frame would start another
        /// and add more marks.
        /// </summary>
        bool started;
        protected override void Update()
        {
            if (started) return;
            started = true;
            StartCoroutine(Run());
        }
        IEnumerator Run()
        {
            Marks.Add("before@" + Time.FrameCount);
            yield return null;
            Marks.Add("after@" + Time.FrameCount);
        }
    }

    /// <summary>
    /// Yielding an IEnumerator runs it as a nested routine. The outer body stays at its yield until
    /// the inner one returns, so "outer" can't come before "inner2".
    /// </summary>
    [Fact]
    public void NestedRoutines_RunToTheEnd_BeforeTheOuterGoesOn()
    {
        var r = MakeRunner();
        IEnumerator Inner()
        {
            r.Marks.Add("inner1");
            yield return null;
            r.Marks.Add("inner2");
        }
        IEnumerator Outer()
        {
            yield return Inner();
            r.Marks.Add("outer");
        }
        r.StartCoroutine(Outer());
        Host.Frames(3);
        Assert.Equal(new[] { "inner1", "inner2", "outer" }, r.Marks);
    }

    [Fact]
    public void Routines_StopWhenTheComponentBecomesInactive_OrWhenStopped()
    {
        var r = MakeRunner();
        IEnumerator Forever()
        {
            while (true)
            {
                r.Marks.Add("tick");
                yield return null;
            }
        }
        var routine = r.StartCoroutine(Forever());
        Host.Frames(2);
        r.GameObject.SetActive(false);
        // Taken after deactivation, so an equal count three frames later shows that the endless
        // loop got no further step.
        int count = r.Marks.Count;
        Host.Frames(3);
        Assert.Equal(count, r.Marks.Count);
        Assert.False(routine.IsRunning);

        r.GameObject.SetActive(true);
        var second = r.StartCoroutine(Forever());
        r.StopCoroutine(second);
        // Counted again because the second start has already added a tick before it was stopped.
        // The unchanged count also shows that reactivating the object did not revive the first
        // routine.
        count = r.Marks.Count;
        Host.Frames(2);
        Assert.Equal(count, r.Marks.Count);
    }

    [Fact]
    public void StartingOnAnInactiveComponent_DoesNothing()
    {
        var r = MakeRunner();
        r.Enabled = false;
        var routine = r.StartCoroutine(Waits(r, null!));
        Host.Frames(2);
        // Not even the "before" mark is there: on a disabled component the body isn't entered at
        // all, neither at the start nor in later frames.
        Assert.Empty(r.Marks);
    }

    [Fact]
    public void WaitUntil_ResumesOnTheFrameTheConditionHolds()
    {
        var r = MakeRunner();
        bool open = false;
        r.StartCoroutine(Waits(r, new WaitUntil(() => open)));
        Host.Frames(5);
        Assert.Single(r.Marks);
        // The condition is polled as frames run, so flipping the variable does nothing by itself;
        // the single frame that follows sees it and resumes the body.
        open = true;
        Host.Frames(1);
        Assert.Equal(2, r.Marks.Count);
    }

    // A routine body that can be run again: marks its runs, waits a few frames between its two steps.
    sealed class TwoSteps(Runner r, string name, int frames) : IEnumerator
    {
        /// <summary>
        /// Made once and yielded on each run, as are the two mark strings below, so that running
        /// the body again allocates nothing. The allocation check in the kept routine test relies
        /// on this.
        /// </summary>
        readonly WaitForSeconds wait = new(frames / 60f);
        readonly string begins = name + " begins", ends = name + " ends";
        /// <summary>
        /// Counts MoveNext calls since the last Reset: 1 marks the beginning and waits, 2 marks the
        /// end, and higher values finish without a mark.
        /// </summary>
        int step;
        public object? Current { get; private set; }

        public bool MoveNext()
        {
            step++;
            if (step == 1) { r.Marks.Add(begins); Current = wait; return true; }
            if (step == 2) r.Marks.Add(ends);
            Current = null;
            return false;
        }

        /// <summary>
        /// Allows one object to serve several runs. An iterator method with yield can't do this,
        /// since its Reset throws NotSupportedException.
        /// </summary>
        public void Reset() => step = 0;
    }

    [Fact]
    public void A_kept_routine_runs_again_once_ended_and_a_start_while_it_runs_or_lingers_gets_its_own()
    {
        var r = MakeRunner();
        Routine? kept = null;
        // The slot is passed by ref: a start reuses the routine held there if it has ended, and
        // otherwise puts a new one in its place.
        var first = r.StartCoroutine(ref kept, new TwoSteps(r, "a", 3));
        Assert.Same(first, kept);
        // Still running: a second start runs beside it on a routine of its own, and both finish.
        var second = r.StartCoroutine(ref kept, new TwoSteps(r, "b", 6));
        Assert.NotSame(first, second);
        Assert.Same(second, kept);
        Assert.True(Host.FramesUntil(() => r.Marks.Count == 4, 60));
        Assert.Equal(new[] { "a begins", "b begins", "a ends", "b ends" }, r.Marks);
        Assert.False(first.IsRunning);
        // A finished body is not yet a reusable routine. IsRunning goes false first, and Ended is
        // checked only after one more frame has let the scheduler drop it.
        Host.Frames(1);
        Assert.True(second.Ended);

        // Ended and let go: the same routine runs the body again, from its start, and the start makes nothing new.
        var body = new TwoSteps(r, "c", 3);
        // Keeps the smallest of three measurements, so one-off costs of a first call don't count;
        // a start that allocated on every round would still leave it above zero.
        long least = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            r.Marks.Clear();
            // Room for the marks is reserved before measuring, because "c begins" is added during
            // the start and a growing list would be counted against it.
            r.Marks.Capacity = 8;
            body.Reset();
            long before = GC.GetAllocatedBytesForCurrentThread();
            var again = r.StartCoroutine(ref kept, body);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Same(second, again);
            Assert.True(again.IsRunning);
            Assert.True(Host.FramesUntil(() => r.Marks.Count == 2, 60));
            Assert.Equal(new[] { "c begins", "c ends" }, r.Marks);
            // Without this frame the routine would not have ended by the next round, and the start
            // would make a new one.
            Host.Frames(1);
        }
        Assert.Equal(0, least);

        // Stopped, but the scheduler has not let it go yet: a start in the same frame gets a new routine.
        r.Marks.Clear();
        body.Reset();
        var fourth = r.StartCoroutine(ref kept, body);
        r.StopAllCoroutines();
        Assert.False(fourth.Ended);
        var fifth = r.StartCoroutine(ref kept, new TwoSteps(r, "d", 3));
        Assert.NotSame(fourth, fifth);
        // Three marks are the full total: the stopped body had already written "c begins" at its
        // start, but its "c ends" must not appear.
        Assert.True(Host.FramesUntil(() => r.Marks.Count == 3, 60));
        Assert.Equal(new[] { "c begins", "d begins", "d ends" }, r.Marks);
    }
}
