using Zentrel.Engine;

namespace Zentrel;

/// <summary>
/// The game's single entry for sound effects, background music and short vibrations, and the keeper of the three
/// player switches in the preference store: "sound" (default on), "music" (default off: a new player hears no
/// music until switching it on) and "vibrate" (default on), each on exactly when the stored value is 1.
/// A scene singleton over the engine's audio service. Main thread.
/// </summary>
public sealed class AudioController : Singleton<AudioController>
{
    public const string SoundKey = "sound";
    public const string MusicKey = "music";
    public const string VibrateKey = "vibrate";

    SoundSet sounds = new();
    List<string> musics = new();
    int musicIndex;

    /// <summary>The named sound effects (clip names), from the audio settings record.</summary>
    public static SoundSet Sounds => Instance?.sounds ?? new SoundSet();

    /// <summary>The background-music tracks, from the audio settings record.</summary>
    public static IReadOnlyList<string> Musics => Instance?.musics ?? (IReadOnlyList<string>)Array.Empty<string>();

    /// <summary>Index of the current track; starts at a random track each run.</summary>
    public static int MusicIndex
    {
        get => Instance?.musicIndex ?? 0;
        set
        {
            if (Instance is { } c) c.musicIndex = value;
        }
    }

    public static bool SoundEnabled => PlayerPrefs.GetInt(SoundKey, 1) == 1;
    public static bool MusicEnabled => PlayerPrefs.GetInt(MusicKey, 0) == 1;
    public static bool VibrateEnabled => PlayerPrefs.GetInt(VibrateKey, 1) == 1;

    protected override void Awake()
    {
        GameSounds.Install(GameEngine.Current.Audio);
        var settings = AudioSettings.Load();
        sounds = settings.Sounds ?? new SoundSet();
        musics = settings.Musics ?? new List<string>();
    }

    protected override void Start()
    {
        if (musics.Count > 0) musicIndex = RandomUtil.RandomInt(0, musics.Count - 1);
        PlayMusic(musicIndex);
    }

    /// <summary>Plays <paramref name="clip"/> once at full volume and normal pitch, when sound is on and the clip is present.</summary>
    public static void PlaySound(string? clip)
    {
        if (!SoundEnabled || string.IsNullOrEmpty(clip)) return;
        var audio = GameEngine.Current.Audio;
        if (!audio.HasClip(clip)) return;
        audio.PlaySound(clip, 1f, 1f);
    }

    /// <summary>When music is on, stops the playing track and starts track <paramref name="musicIndex"/> from its beginning.</summary>
    public static void PlayMusic(int musicIndex)
    {
        if (!MusicEnabled) return;
        var tracks = Musics;
        if (musicIndex < 0 || musicIndex >= tracks.Count) return;
        var audio = GameEngine.Current.Audio;
        audio.StopMusic();
        audio.PlayMusic(tracks[musicIndex], loop: true, volume: 1f);
    }

    public static void StopMusic() => GameEngine.Current.Audio.StopMusic();

    /// <summary>The level flow's every-eighth-start track change: the next track (wrapping), played when music is on.</summary>
    public static void NextTrack()
    {
        int count = Musics.Count;
        if (count == 0) return;
        int next = MusicIndex + 1;
        MusicIndex = next >= count ? 0 : next;
        PlayMusic(MusicIndex);
    }

    /// <summary>Vibrates for <paramref name="milliseconds"/> when vibration is on.</summary>
    public static void Vibrate(long milliseconds)
    {
        if (VibrateEnabled) Vibrator.Vibrate(milliseconds);
    }

    public static void ToggleSound(bool on) => PlayerPrefs.SetInt(SoundKey, on ? 1 : 0);

    /// <summary>On: stores 1 and plays the current track from its beginning; off: stores 0 and stops the music.</summary>
    public static void ToggleMusic(bool on)
    {
        PlayerPrefs.SetInt(MusicKey, on ? 1 : 0);
        if (on) PlayMusic(MusicIndex);
        else StopMusic();
    }

    public static void ToggleVibrate(bool on) => PlayerPrefs.SetInt(VibrateKey, on ? 1 : 0);
}
