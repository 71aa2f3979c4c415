using Zentrel.Engine;

namespace Zentrel;

/// <summary>
/// Publishes the ad definition in use: <see cref="AdsDefine"/> (ids passed to <see cref="AdsManager"/>) and
/// <see cref="AdsScene"/> (names of the ad scene in analytics events), read by every page. Placed in the game scene;
/// the four definitions are loaded from content/ads/ unless set before it wakes. Main thread.
/// </summary>
public sealed class AdsController : Component
{
    public const string AdsSceneAsset = "ads/AdsScene";
    public const string TopOnDefineAsset = "ads/TopOnDefine";
    public const string PelmarDefineAsset = "ads/PelmarDefine";
    public const string GooglePlayDefineAsset = "ads/GooglePlayDefine";

    sealed class Published
    {
        public AdsDefine? Define;
        public AdsDefine? Scene;
    }

    static readonly EngineLocal<Published> published = new();

    public AdsDefine? adsScene;
    public AdsDefine? topOnDefine;
    public AdsDefine? pelmarDefine;
    public AdsDefine? googlePlayDefine;

    /// <summary>The definition whose ids pages pass to <see cref="AdsManager"/>; a default record until a controller wakes.</summary>
    public static AdsDefine AdsDefine => published.Value?.Define ?? Fallback;

    /// <summary>The definition whose ids name the ad scene in analytics; a default record until a controller wakes.</summary>
    public static AdsDefine AdsScene => published.Value?.Scene ?? Fallback;

    static readonly AdsDefine Fallback = new();

    protected override void Awake()
    {
        adsScene ??= Load(AdsSceneAsset);
        topOnDefine ??= Load(TopOnDefineAsset);
        pelmarDefine ??= Load(PelmarDefineAsset);
        googlePlayDefine ??= Load(GooglePlayDefineAsset);

        var p = published.Value!;
        p.Scene = adsScene;
        // This build carries the Google Play integration: both statics take its definition; the others serve other channels.
        p.Scene = googlePlayDefine;
        p.Define = googlePlayDefine;
    }

    static AdsDefine? Load(string name)
    {
        try
        {
            return Assets.Load<AdsDefine>(name);
        }
        catch (AssetException e)
        {
            Log.Error("Ad definition not loaded: " + e.Message);
            return null;
        }
    }
}
