using Zentrel.Engine.UI;

namespace Zentrel;

/// <summary>The interface art every start needs, made ready on worker threads before the pages ask for it.</summary>
public static class StartupArt
{
    /// <summary>
    /// Starts reading (or drawing) the page art, the end pages' pictures and the emoji sheet, each with its smaller
    /// levels for the window's first upload; returns at once.
    /// </summary>
    public static void Prefetch()
    {
        Prepare(static () => PageArt.Atlas);
        Prepare(static () => RewardArt.Atlas);
        Prepare(static () => Templates.EmojiSheet.Atlas);
    }

    static void Prepare(Func<SpriteAtlas> atlas) => _ = Task.Run(() => atlas().Texture.PrepareMipChain());
}
