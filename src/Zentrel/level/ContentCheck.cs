using Zentrel.Engine;

namespace Zentrel;

/// <summary>
/// Every data asset and file the game needs, checked once before anything runs: a run without its font shows no
/// text, a run without the save key never saves, an empty chest or lottery table stalls its page. Each problem
/// throws <see cref="AssetException"/> naming the file, the field and what is wrong (the launcher stops with exit 3).
/// </summary>
public static class ContentCheck
{

    public static void Verify(GameEngine engine)
    {
        var store = engine.Assets;
        store.Load<ChestDefine>(ContentNames.ChestDefine);
        store.Load<LotteryDefine>(ContentNames.LotteryDefine);
        store.Load<ParticleDefine>(ContentNames.ParticleDefine);
        store.Load<Progress.SaveDefine>(Progress.SaveKeySetting.ContentAsset);
        store.Load<AudioSettings>(AudioSettings.AssetName);
        store.Load<AppConfigs>(AppConfigs.AssetName);
        store.Load<PlatformSettings>(PlatformSettings.AssetName);
        foreach (var name in new[] { AnalyticsCenter.UMengKeysAsset, AnalyticsCenter.TrackingKeysAsset, AnalyticsCenter.AdjustKeysAsset })
            store.Load<AnalyticsEventKey>(name);
        foreach (var name in new[] { AdsController.AdsSceneAsset, AdsController.TopOnDefineAsset, AdsController.PelmarDefineAsset, AdsController.GooglePlayDefineAsset })
            store.Load<AdsDefine>(name);
        CheckFont(Path.Combine(engine.ContentPath, GameProduct.FontFile));
    }

    static void CheckFont(string path)
    {
        string shown = Path.Combine("content", GameProduct.FontFile);
        if (!File.Exists(path)) throw new AssetException(shown, "", "the interface font does not exist");
        try
        {
            var font = Zentrel.Engine.UI.Font.Load(path);
            if (!font.File.HasGlyph('0') || !font.File.HasGlyph('A'))
                throw new AssetException(shown, "", "the interface font has no glyphs for digits and letters");
        }
        catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException or IndexOutOfRangeException or ArgumentException)
        {
            throw new AssetException(shown, "", "the interface font cannot be read: " + e.Message, e);
        }
    }
}
