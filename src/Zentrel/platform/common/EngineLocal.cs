using Zentrel.Engine;

namespace Zentrel;

/// <summary>
/// A value kept per running engine, in its <see cref="GameContext"/>. The platform facades are static, as the game
/// calls them, but what they hold (bound handlers, the host, the reminder list) belongs to one engine: a fresh engine
/// (each test makes one) starts empty instead of inheriting components of an engine that is gone. Main thread only.
/// </summary>
public sealed class EngineLocal<T> where T : class, new()
{
    sealed class Values
    {
        public readonly Dictionary<EngineLocal<T>, T> ByLocal = new(ReferenceEqualityComparer.Instance);
    }

    /// <summary>The running engine's value, made on first use; null when no engine runs on this thread.</summary>
    public T? Value => GameEngine.HasCurrent ? Of(GameEngine.Current) : null;

    /// <summary>The value of <paramref name="engine"/>, made on first use.</summary>
    public T Of(GameEngine engine)
    {
        var values = GameContext.Of(engine).Get<Values>().ByLocal;
        if (!values.TryGetValue(this, out var value))
        {
            value = new T();
            values.Add(this, value);
        }
        return value;
    }
}
