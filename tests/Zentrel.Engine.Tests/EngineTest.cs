using Zentrel.Engine;

namespace Zentrel.Engine.Tests;

/// <summary>A headless engine for one test, quiet unless a line is a warning or worse.</summary>
public abstract class EngineTest : IDisposable
{
    protected EngineTest()
    {
        Log.MinimumConsoleLevel = LogType.Warning;
        Host = new HeadlessHost();
    }

    protected HeadlessHost Host { get; }
    protected GameEngine Engine => Host.Engine;

    public virtual void Dispose() => Host.Dispose();
}
