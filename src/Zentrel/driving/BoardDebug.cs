namespace Zentrel;

/// <summary>Developer switches of the board, read from the environment at start-up.</summary>
public static class BoardDebug
{
    /// <summary>Shows every vehicle's reference route from the start ("ZENTREL_SHOW_ROUTES=1"), to check authored routes by eye.</summary>
    public static bool ShowRoutes = Environment.GetEnvironmentVariable("ZENTREL_SHOW_ROUTES") == "1";
}
