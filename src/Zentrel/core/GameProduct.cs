namespace Zentrel;

/// <summary>What the game tells the engine it is: the name of its data folder, log file, window and variables.</summary>
public static class GameProduct
{
    public const string Name = "Zentrel";

    /// <summary>The interface font, Latin and Chinese, inside the content folder.</summary>
    public const string FontFile = "fonts/WenQuanYiMicroHei.ttf";

    /// <summary>The publisher, shown by the debug console.</summary>
    public const string Company = "Kestrow";
}
