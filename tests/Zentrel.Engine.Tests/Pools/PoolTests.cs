/*
 * Exercises object pooling: filling a pool up front, growing it on demand, parking instances on
 * return and keeping the pool through a scene load. MakePool builds a pool whose instances carry a
 * Counter, so a test can read which callbacks an instance received as well as the pool's free,
 * in-use and total counts. The engine itself comes from the EngineTest base class.
 */
using Zentrel.Engine;

namespace Zentrel.Engine.Tests.Pools;

public sealed class PoolTests : EngineTest
{
    sealed class Counter : Component, IPoolable
    {
        public int Enables, Taken, Returned;
        protected override void OnEnable() => Enables++;
        public void OnTakenFromPool() => Taken++;
        public void OnReturnedToPool() => Returned++;
    }

    /// <summary>
    /// The name is fixed, and Create hands back the existing pool for a known name, so call this
    /// once per test to get a pool of the requested size.
    /// </summary>
    Pool MakePool(int size) =>
        Engine.Pools.Create("coins", new ObjectTemplate("Coin", go => go.AddComponent<Counter>()), size);

    [Fact]
    public void NewPool_HoldsInactiveInstances_UnderItsContainer()
    {
        var pool = MakePool(3);
        Assert.Equal(3, pool.CountFree);
        Assert.All(pool.Container.Children, t => Assert.False(t.GameObject.ActiveSelf));
        // The name decides, not the size: asking for 10 returns the pool of three.
        Assert.Same(pool, Engine.Pools.Create("coins", pool.Template, 10));
    }

    [Fact]
    public void Take_ActivatesAndGrowsOnDemand_ReturnAll_ParksEverything()
    {
        var pool = MakePool(1);
        var parent = new GameObject("level");
        var a = pool.Take(parent.Transform);
        var b = pool.Take(parent.Transform);
        Assert.True(a.ActiveInHierarchy && b.ActiveInHierarchy);
        Assert.Same(parent.Transform, a.Transform.Parent);
        Assert.Equal(2, pool.CountAll);

        pool.ReturnAll();
        Assert.Equal(0, pool.CountInUse);
        Assert.Equal(2, pool.CountFree);
        Assert.False(a.ActiveSelf);
        Assert.Same(pool.Container, a.Transform.Parent);
        Assert.Equal(1, a.GetComponent<Counter>()!.Returned);

        // Both instances were taken once before ReturnAll, so whichever comes out now has been
        // taken twice.
        var again = pool.Take();
        Assert.Equal(2, pool.CountAll);
        Assert.Equal(2, again.GetComponent<Counter>()!.Taken);
    }

    [Fact]
    public void Reserve_MakesOnlyTheMissingFreeInstances_SoTheTakesThatFollowMakeNone()
    {
        var pool = MakePool(1);
        pool.Take();
        // One instance is in use and none is free, so three are made, giving four in all.
        // Reserve(2) then finds three free and makes none.
        pool.Reserve(3);
        Assert.Equal(3, pool.CountFree);
        Assert.Equal(4, pool.CountAll);
        pool.Reserve(2);
        Assert.Equal(4, pool.CountAll);
        for (int i = 0; i < 3; i++) pool.Take();
        Assert.Equal(4, pool.CountAll);

        // A burst larger than any before: taking every reserved instance at once grows nothing either.
        pool.Reserve(40);
        // The counter covers this thread only, so tests running in parallel do not disturb it.
        // Four instances were already out, hence 44 in use afterwards.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 40; i++) pool.Take();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(44, pool.CountInUse);
    }

    [Fact]
    public void ReturningTwice_Throws()
    {
        var pool = MakePool(1);
        var a = pool.Take();
        pool.Return(a);
        Assert.Throws<InvalidOperationException>(() => pool.Return(a));
    }

    [Fact]
    public void Pools_SurviveSceneChanges()
    {
        var pool = MakePool(2);
        Engine.Scenes.Register("next", _ => { });
        Engine.Scenes.Load("next");
        Assert.False(pool.Container.GameObject.IsDestroyed);
        Assert.NotNull(pool.Take());
    }

    [Fact]
    public void UnknownPool_LogsAndYieldsNothing()
    {
        var errors = new List<string>();
        int thread = Environment.CurrentManagedThreadId; // other tests log on their own threads meanwhile
        void Capture(LogType t, string m, string s) { if (t == LogType.Error && Environment.CurrentManagedThreadId == thread) errors.Add(m); }
        Log.MessageLogged += Capture;
        try
        {
            Assert.Null(Engine.Pools.Take("nope"));
        }
        finally
        {
            // Unsubscribing in finally keeps the handler from outliving the test when the
            // assertion fails.
            Log.MessageLogged -= Capture;
        }
        Assert.Contains(errors, e => e.Contains("nope"));
    }
}
