/*
 * Measures the tween manager alone: Step calls its Update directly, so the rest of an engine frame
 * stays out of the figure. Setup builds the host, starts the endless tweens and then runs the same
 * Step the benchmark runs, so measuring starts in a steady state. The frame counter carries on
 * from setup into the measured steps.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zentrel.Engine;

namespace Zentrel.Bench;

/// <summary>
/// One tween step with 1,000 endless tweens of mixed kinds running (moves, turns, scales, bound value tweens,
/// sequences with callbacks, shakes, paths), a third of them on unscaled time, plus five fire-and-forget scale pops
/// made each step and pooled again when they finish.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class TweenBenchmarks
{
    const float Dt = 1f / 60f;
    HeadlessHost host = null!;
    TweenManager tweens = null!;
    Transform[] objects = null!;
    int frame;

    sealed class Widget
    {
        public float Alpha = 1f;
        public Color Tint = Color.White;
    }

    static readonly Action Noop = static () => { };

    [GlobalSetup]
    public void Setup()
    {
        Log.MinimumConsoleLevel = LogType.Error;
        host = new HeadlessHost();
        tweens = host.Engine.Tweens;
        objects = new Transform[100];
        for (int i = 0; i < objects.Length; i++) objects[i] = new GameObject("T" + i).Transform;
        var path = new[] { new Vector3(1, 1, 0), new Vector3(2, 0, 1), new Vector3(0, 2, 2) };
        for (int i = 0; i < 1000; i++)
        {
            // 100 is a multiple of 10, so an object only meets one kind: T7 gets i = 7, 107, ...
            // 907, all shakes. Kinds 3, 4 and 6 drive the widget instead.
            var t = objects[i % objects.Length];
            var w = new Widget();
            Tween tw = (i % 10) switch
            {
                0 => t.TweenPosition(new Vector3(i, 0, 1), 1f).SetLoops(-1, LoopType.Yoyo),
                1 => t.TweenLocalRotateBy(new Vector3(0, 360, 0), 2f).SetEase(Ease.Linear).SetLoops(-1),
                2 => t.TweenScale(1.1f, 1f).SetLoops(-1, LoopType.Yoyo),
                3 => tweens.To(w, static x => x.Alpha, static (x, a) => x.Alpha = a, 0f, 0.7f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine),
                4 => tweens.To(w, static x => x.Tint, static (x, c) => x.Tint = c, Color.Red, 0.9f).SetLoops(-1, LoopType.Yoyo),
                5 => t.TweenEulerAngles(new Vector3(0, 45, 0), 1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.Linear),
                6 => tweens.Sequence()
                    .Append(tweens.To(w, static x => x.Alpha, static (x, a) => x.Alpha = a, -20f, 0.3f).SetRelative())
                    .Append(tweens.To(w, static x => x.Alpha, static (x, a) => x.Alpha = a, 20f, 0.3f).SetRelative())
                    .AppendCallback(Noop)
                    .AppendInterval(0.4f)
                    .SetLoops(-1),
                7 => t.TweenShakePosition(1f, new Vector3(0, 0.2f, 0)).SetLoops(-1),
                8 => t.TweenPath(path, 1.5f).SetLoops(-1, LoopType.Yoyo),
                _ => t.TweenLocalPosition(new Vector3(0, 3, 0), 1f).SetRelative().SetEase(Ease.OutBounce).SetLoops(-1),
            };
            tw.SetUnscaledTime(i % 3 == 0);
        }
        // 300 steps of 1/60 s are 5 s, longer than the slowest loop (2 s), so each endless tween
        // has wrapped at least once before measuring.
        for (int i = 0; i < 300; i++) Step();
    }

    void Step()
    {
        // Five neighbours a step: frame 0 takes objects 0 to 4, frame 19 takes 95 to 99, frame 20
        // starts over. A pop lasts about three steps, so it ends well before its object's next
        // turn.
        for (int k = 0; k < 5; k++) objects[(frame * 5 + k) % objects.Length].TweenScale(1f, 0.05f).SetEase(Ease.OutBack);
        frame++;
        tweens.Update(Dt, Dt);
    }

    [Benchmark]
    public void Update1000Tweens() => Step();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
