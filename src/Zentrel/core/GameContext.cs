using Zentrel.Engine;

namespace Zentrel;

/// <summary>
/// Everything the game keeps per running engine: made with the engine's first use by the game, dropped with the
/// engine. The game's classes keep their static names (<c>CameraController.MainCamera</c>, <c>ChestController.Getted</c>,
/// the message bus, the singletons, …) as thin facades over the current engine's context, so a fresh engine, on the
/// same thread or another, starts from nothing the last one left. Main thread of its engine only.
/// </summary>
/// <remarks>
/// Each area keeps its state in a small class of its own and asks for it with <see cref="Get{T}"/>: one instance per
/// context, made on first use, reached by an array index (no lookup, no allocation once made). A part that is
/// <see cref="IDisposable"/> is disposed with the engine.
/// </remarks>
public sealed class GameContext : IDisposable
{
    static int partCount;

    object?[] parts = new object?[64];
    bool disposed;

    GameContext(GameEngine engine) => Engine = engine;

    /// <summary>The engine this context belongs to.</summary>
    public GameEngine Engine { get; }

    /// <summary>The context of the engine running on this thread, made on first use.</summary>
    public static GameContext Current => Of(GameEngine.Current);

    /// <summary>The context of the engine running on this thread; null when none runs.</summary>
    public static GameContext? CurrentOrNull => GameEngine.HasCurrent ? Of(GameEngine.Current) : null;

    /// <summary>The context of <paramref name="engine"/>, made on first use.</summary>
    public static GameContext Of(GameEngine engine)
    {
        if (engine.Context is GameContext context) return context;
        if (engine.Context != null) throw new InvalidOperationException("The engine already holds another program's context");
        context = new GameContext(engine);
        engine.Context = context;
        return context;
    }

    /// <summary>This context's one <typeparamref name="T"/>, made on first use.</summary>
    public T Get<T>() where T : class, new()
    {
        int index = Part<T>.Index;
        if (index >= parts.Length) Array.Resize(ref parts, Math.Max(index + 1, parts.Length * 2));
        if (parts[index] is T part) return part;
        if (disposed) throw new ObjectDisposedException(nameof(GameContext));
        part = new T();
        parts[index] = part;
        return part;
    }

    /// <summary>This context's <typeparamref name="T"/> if one was made.</summary>
    public T? Find<T>() where T : class
    {
        int index = Part<T>.Index;
        return index < parts.Length ? parts[index] as T : null;
    }

    /// <summary>Disposes every disposable part (the engine does so when it is disposed).</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        for (int i = 0; i < parts.Length; i++)
        {
            if (parts[i] is IDisposable d)
            {
                try { d.Dispose(); } catch (Exception e) { Log.Exception(e); }
            }
            parts[i] = null;
        }
    }

    // One index per part type, shared by every context.
    static class Part<T>
    {
        public static readonly int Index = Interlocked.Increment(ref partCount) - 1;
    }
}
