using System.Runtime.CompilerServices;
using Zentrel.Engine;

namespace Zentrel;

/// <summary>
/// A value kept per running engine. The platform facades are static, as the game calls them, but what they hold
/// (bound handlers, the host, the reminder list) belongs to one engine: a fresh engine (each test makes one) starts
/// empty instead of inheriting components of an engine that is gone. With the game's single engine this is a plain
/// static. Main thread only.
/// </summary>
public sealed class EngineLocal<T> where T : class, new()
{
    readonly ConditionalWeakTable<GameEngine, T> values = new();

    /// <summary>The running engine's value, made on first use; null when no engine runs on this thread.</summary>
    public T? Value => GameEngine.HasCurrent ? values.GetValue(GameEngine.Current, static _ => new T()) : null;

    /// <summary>The value of <paramref name="engine"/>, made on first use.</summary>
    public T Of(GameEngine engine) => values.GetValue(engine, static _ => new T());
}
