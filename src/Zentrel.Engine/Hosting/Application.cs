namespace Zentrel.Engine;

/// <summary>The application as the game sees it (main thread).</summary>
public static class Application
{
    /// <summary>The persistent data folder.</summary>
    public static string PersistentDataPath => GameEngine.Current.DataPath;

    /// <summary>The content folder.</summary>
    public static string ContentPath => GameEngine.Current.ContentPath;

    public static int TargetFrameRate
    {
        get => GameEngine.Current.TargetFrameRate;
        set => GameEngine.Current.TargetFrameRate = value;
    }

    /// <summary>True without a window (tests, benchmarks, tools, the solver).</summary>
    public static bool IsHeadless => GameEngine.Current.Renderer == null;

    public static bool IsFocused => GameEngine.Current.IsFocused;

    public static void Quit() => GameEngine.Current.Quit();

    /// <summary>Version of the game, shown by the settings page and the debug console.</summary>
    public static string Version { get; set; } = "1.0.0";

    /// <summary>The product the running engine was built for.</summary>
    public static string ProductName => GameEngine.Current.ProductName;

    /// <summary>Version of the engine layer (this assembly).</summary>
    public static string EngineVersion =>
        typeof(GameEngine).Assembly.GetName().Version?.ToString() ?? "0.0.0.0";
}
