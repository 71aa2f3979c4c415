using BenchmarkDotNet.Attributes;
using Zentrel.Engine;

namespace Zentrel.Bench;

/// <summary>
/// One animation step of 200 coin-like animators (spin and bob in "Stay", a third of them flying off in "Collect"
/// and coming back through a bool), the per-frame work of a level full of coins and bollards.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class AnimatorBenchmarks
{
    HeadlessHost host = null!;
    Animator[] animators = null!;
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        Log.MinimumConsoleLevel = LogType.Error;
        host = new HeadlessHost();
        var c = new AnimatorController("Coin");
        c.AddBool("Collect");
        var stay = c.AddState("Stay", AnimationPresets.SpinAndBob("Stay", "Model"));
        var collect = c.AddState("Collect", AnimationPresets.FlyUpAndShrink("Collect", "Model"));
        stay.AddTransition(collect).WhenTrue("Collect");
        collect.AddTransition(stay).WhenFalse("Collect").Over(0.2f);
        animators = new Animator[200];
        for (int i = 0; i < animators.Length; i++)
        {
            var root = new GameObject("Coin" + i);
            new GameObject("Model", root.Transform);
            animators[i] = root.AddComponent<Animator>();
            animators[i].UpdateMode = AnimatorUpdateMode.Manual;
            animators[i].Controller = c;
            animators[i].Evaluate(i * 0.01f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Step200Animators()
    {
        frame++;
        for (int i = 0; i < animators.Length; i++)
        {
            var a = animators[i];
            if (i % 3 == 0 && frame % 60 == i % 60) a.SetBool("Collect", !a.GetBool("Collect"));
            a.Evaluate(1f / 60f);
        }
    }
}

/// <summary>How long synthesising the game's clips takes (once per clip, on first use with a sound device).</summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 1, iterationCount: 5)]
public class SoundSynthBenchmarks
{
    [Benchmark] public AudioClip Click() => GameSounds.Build(GameSounds.Click);
    [Benchmark] public AudioClip Cheers() => GameSounds.Build(GameSounds.Cheers);
    [Benchmark] public AudioClip MusicSunny() => GameSounds.Build(GameSounds.MusicSunny);

    [Benchmark]
    public int AllEffects()
    {
        int n = 0;
        foreach (var name in GameSounds.Effects) n += GameSounds.Build(name).Samples.Length;
        return n;
    }
}
