using Zentrel.Engine;

namespace Zentrel;

/// <summary>The game's named sound effects: each field holds the name of an engine audio clip, or null for none.</summary>
public sealed class SoundSet
{
    public string? Crash { get; set; } = GameSounds.Crash;
    public string? Arrive { get; set; } = GameSounds.Arrive;
    public string? Cheers { get; set; } = GameSounds.Cheers;
    public string? Choose { get; set; } = GameSounds.Choose;
    public string? Switch { get; set; } = GameSounds.Switch;
    public string? Unlock { get; set; } = GameSounds.Unlock;
    public string? UnlockResult { get; set; } = GameSounds.UnlockResult;
    public string? Twinkle { get; set; } = GameSounds.Twinkle;
    public string? Click { get; set; } = GameSounds.Click;
    public string? ClickNegative { get; set; } = GameSounds.ClickNegative;
    public string? CoinCollect { get; set; } = GameSounds.CoinCollect;
    public string? KeyCollect { get; set; } = GameSounds.KeyCollect;
    public string? CheersStar { get; set; } = GameSounds.CheersStar;
    public string? Percentage { get; set; } = GameSounds.Percentage;
    public string? GetReward { get; set; } = GameSounds.GetReward;
}

/// <summary>
/// The platform's audio settings record, the data asset "AudioSettings": the sound set and the music tracks (engine
/// clip names, synthesised by the engine's sound set). A new record names the engine's own clips.
/// </summary>
public sealed class AudioSettings
{
    public const string AssetName = "AudioSettings";

    public SoundSet Sounds { get; set; } = new();

    /// <summary>Background-music tracks, in the order the level flow cycles through them.</summary>
    public List<string> Musics { get; set; } = new(GameSounds.Music);

    /// <summary>The asset when it loads, a new record (logged) when it does not.</summary>
    public static AudioSettings Load()
    {
        var assets = GameEngine.Current.Assets;
        if (!assets.Exists(AssetName)) return new AudioSettings();
        try
        {
            return assets.Load<AudioSettings>(AssetName);
        }
        catch (AssetException e)
        {
            Log.Error($"Audio settings not loaded ({e.Message}); the engine's own sound set is used");
            return new AudioSettings();
        }
    }
}
