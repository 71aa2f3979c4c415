namespace Zentrel.Engine;

/// <summary>Where the game's picture sits in a window: whole window pixels, top-left origin.</summary>
public readonly record struct PictureRect(int X, int Y, int Width, int Height)
{
    /// <summary>Whether the picture fills a window of this size (no bars).</summary>
    public bool Covers(int windowWidth, int windowHeight) => X == 0 && Y == 0 && Width == windowWidth && Height == windowHeight;

    public Raylib_cs.Rectangle ToRectangle() => new(X, Y, Width, Height);
}

/// <summary>
/// How the window draws one frame: the picture's place, the size the passes draw at (the engine's screen size), and
/// whether they draw straight into the window or into the off-screen target that is then copied into it.
/// </summary>
public readonly record struct FramePlan(int WindowWidth, int WindowHeight, PictureRect Picture, int DrawWidth, int DrawHeight, bool Direct)
{
    /// <summary>
    /// The plan for a window of the given size showing a game authored at <paramref name="gameWidth"/> ×
    /// <paramref name="gameHeight"/>. The passes draw at the picture's size in window pixels, straight into a window
    /// the picture fills; a screenshot frame draws at the game's own size (so the file has it whatever the window's),
    /// and it, bars or multisampling take the off-screen target.
    /// </summary>
    public static FramePlan For(int windowWidth, int windowHeight, int gameWidth, int gameHeight, bool screenshot, bool multisampled)
    {
        var picture = WindowHost.PictureIn(windowWidth, windowHeight, gameWidth, gameHeight);
        var (w, h) = screenshot ? (gameWidth, gameHeight) : (picture.Width, picture.Height);
        bool direct = !multisampled && w == picture.Width && h == picture.Height && picture.Covers(windowWidth, windowHeight);
        return new FramePlan(windowWidth, windowHeight, picture, w, h, direct);
    }
}
