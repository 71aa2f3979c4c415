namespace Zentrel.Engine;

/// <summary>
/// Sound effects and music of the engine. Clips are registered by name, most as recipes built the first time a
/// device needs their samples. Without a device (headless runs never open one; a machine without sound fails to)
/// nothing is heard, but every play is still recorded in <see cref="History"/> so tests can ask what was played.
/// Mutes and volumes apply in both cases: a muted sound is neither heard nor recorded. Main thread only; playing and
/// updating allocate nothing once a clip is loaded.
/// </summary>
public sealed class AudioService : IDisposable
{
    /// <summary>Most events <see cref="History"/> keeps (the oldest are dropped).</summary>
    public const int HistoryCapacity = 256;

    sealed class Entry
    {
        public required string Name;
        public AudioClip? Clip;

        // Built at most once, on whichever thread asks first: the background warm-up or a play on the main thread.
        public Lazy<AudioClip?>? Recipe;
        public int Plays;
    }

    readonly Dictionary<string, Entry> clips = new(StringComparer.Ordinal);
    readonly HashSet<string> warnedMissing = new(StringComparer.Ordinal);
    readonly AudioEvent[] history = new AudioEvent[HistoryCapacity];
    int historyStart, historyCount;
    RaylibAudioDevice? device;
    bool deviceTried;
    float master = 1f, soundVolume = 1f, musicVolume = 1f;
    bool soundMuted, musicMuted;

    Entry? music;
    bool musicLoop;
    float musicTrackVolume = 1f;
    double musicTime;

    /// <summary>Engine frame number stamped on recorded events (the engine sets it each frame).</summary>
    public int Frame { get; set; }

    /// <summary>True once a sound device was opened and is ready; false headless and on machines without sound.</summary>
    public bool DeviceReady => device != null;

    /// <summary>Overall volume, 0..1.</summary>
    public float MasterVolume
    {
        get => master;
        set { master = Math.Clamp(value, 0f, 1f); device?.SetMaster(master); ApplyMusicVolume(); }
    }

    /// <summary>Volume of sound effects, 0..1 (times the master volume).</summary>
    public float SoundVolume
    {
        get => soundVolume;
        set => soundVolume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Volume of music, 0..1 (times the master volume and the track's own volume).</summary>
    public float MusicVolume
    {
        get => musicVolume;
        set { musicVolume = Math.Clamp(value, 0f, 1f); ApplyMusicVolume(); }
    }

    /// <summary>When set, sound effects are silent and not recorded.</summary>
    public bool SoundMuted
    {
        get => soundMuted;
        set => soundMuted = value;
    }

    /// <summary>When set, the music keeps its place but is silent.</summary>
    public bool MusicMuted
    {
        get => musicMuted;
        set { musicMuted = value; ApplyMusicVolume(); }
    }

    /// <summary>Raised for every recorded event.</summary>
    public event Action<AudioEvent>? Played;

    /// <summary>Adds or replaces a clip.</summary>
    public void Register(AudioClip clip) => GetOrAdd(clip.Name).Clip = clip;

    /// <summary>Adds or replaces a clip made by <paramref name="recipe"/> the first time its samples are needed.</summary>
    public void Register(string name, Func<AudioClip> recipe)
    {
        var e = GetOrAdd(name);
        e.Clip = null;
        e.Recipe = new Lazy<AudioClip?>(() =>
        {
            try { return recipe(); }
            catch (Exception ex)
            {
                Log.Error($"Audio: the clip '{name}' could not be made: {ex.Message}");
                return null;
            }
        }, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>Whether a clip of that name is registered.</summary>
    public bool HasClip(string name) => clips.ContainsKey(name);

    /// <summary>Names of the registered clips.</summary>
    public IEnumerable<string> ClipNames => clips.Keys;

    /// <summary>The clip of that name, built now if it is a recipe; null when none is registered.</summary>
    public AudioClip? GetClip(string name) => clips.TryGetValue(name, out var e) ? Build(e) : null;

    /// <summary>Builds and loads every registered clip now, so the first play of each does not stall a frame.</summary>
    public void Preload()
    {
        foreach (var e in clips.Values)
        {
            var c = Build(e);
            if (c != null) device?.Prepare(c);
        }
    }

    /// <summary>
    /// Plays a sound effect once; several may sound at once (the same clip too). Returns false, doing nothing, when
    /// sound is muted or no clip has that name (one warning per name).
    /// </summary>
    /// <param name="volume">0..1, times the sound and master volumes.</param>
    /// <param name="pitch">Playback rate, 1 normal; 2 an octave up.</param>
    public bool PlaySound(string name, float volume = 1f, float pitch = 1f)
    {
        if (soundMuted) return false;
        if (!clips.TryGetValue(name, out var e))
        {
            if (warnedMissing.Add(name)) Log.Warning($"Audio: no clip named '{name}'");
            return false;
        }
        float v = Math.Clamp(volume, 0f, 1f) * soundVolume;
        if (device != null)
        {
            var clip = Build(e);
            if (clip != null) device.PlaySound(clip, v, pitch <= 0 ? 1f : pitch);
        }
        e.Plays++;
        Record(AudioEventKind.Sound, name, v * master);
        return true;
    }

    /// <summary>
    /// Starts the music track <paramref name="name"/> from its beginning, stopping the one playing. Returns false,
    /// doing nothing, when no clip has that name.
    /// </summary>
    /// <param name="volume">The track's own volume, 0..1.</param>
    public bool PlayMusic(string name, bool loop = true, float volume = 1f)
    {
        if (!clips.TryGetValue(name, out var e))
        {
            if (warnedMissing.Add(name)) Log.Warning($"Audio: no music named '{name}'");
            return false;
        }
        if (music != null) StopMusic();
        music = e;
        musicLoop = loop;
        musicTrackVolume = Math.Clamp(volume, 0f, 1f);
        musicTime = 0;
        e.Plays++;
        if (device != null)
        {
            var clip = Build(e);
            if (clip != null) device.StartMusic(clip, loop, EffectiveMusicVolume());
        }
        Record(AudioEventKind.MusicStart, name, EffectiveMusicVolume());
        return true;
    }

    /// <summary>Stops the music (nothing when none plays).</summary>
    public void StopMusic()
    {
        if (music == null) return;
        var name = music.Name;
        music = null;
        musicTime = 0;
        device?.StopMusic();
        Record(AudioEventKind.MusicStop, name, 0);
    }

    /// <summary>Name of the track playing, or null.</summary>
    public string? CurrentMusic => music?.Name;

    public bool IsMusicPlaying => music != null;

    /// <summary>Seconds into the current track (wrapping when it loops).</summary>
    public float MusicTime => (float)musicTime;

    /// <summary>Advances the music by the frame's real seconds and keeps the device fed; the engine calls it every frame.</summary>
    public void Update(float unscaledSeconds)
    {
        if (music == null) return;
        musicTime += unscaledSeconds;
        var clip = music.Clip;
        float length = clip?.Length ?? float.PositiveInfinity;
        if (musicTime >= length)
        {
            if (musicLoop) musicTime %= length;
            else { StopMusic(); return; }
        }
        device?.Update();
    }

    /// <summary>Times a clip was played (sounds and music starts) since the service was made.</summary>
    public int PlayCount(string name) => clips.TryGetValue(name, out var e) ? e.Plays : 0;

    /// <summary>Whether a sound effect of that name is among the recorded events.</summary>
    public bool WasPlayed(string name)
    {
        for (int i = 0; i < historyCount; i++)
        {
            ref var ev = ref history[(historyStart + i) % HistoryCapacity];
            if (ev.Kind == AudioEventKind.Sound && ev.Name == name) return true;
        }
        return false;
    }

    /// <summary>The recorded events, oldest first (at most <see cref="HistoryCapacity"/>).</summary>
    public IReadOnlyList<AudioEvent> History
    {
        get
        {
            var list = new AudioEvent[historyCount];
            for (int i = 0; i < historyCount; i++) list[i] = history[(historyStart + i) % HistoryCapacity];
            return list;
        }
    }

    /// <summary>Forgets the recorded events (play counts stay).</summary>
    public void ClearHistory()
    {
        historyStart = 0;
        historyCount = 0;
    }

    /// <summary>The environment variable that keeps the device closed when set to "off" (the engine names it after its product); null: none.</summary>
    public string? OffVariable { get; set; }

    /// <summary>
    /// Opens the sound device (the window does, after it opens). Without one, logs a single warning and stays silent.
    /// The variable <see cref="OffVariable"/> set to "off" keeps it closed.
    /// </summary>
    public void OpenDevice()
    {
        if (deviceTried) return;
        deviceTried = true;
        if (OffVariable != null && string.Equals(Environment.GetEnvironmentVariable(OffVariable), "off", StringComparison.OrdinalIgnoreCase))
        {
            Log.Info($"Audio: off ({OffVariable}=off)");
            return;
        }
        device = RaylibAudioDevice.TryOpen();
        if (device == null)
        {
            Log.Warning("Audio: no sound device is ready; the game runs silent");
            return;
        }
        device.SetMaster(master);
        WarmUpInBackground();
        if (music != null && Build(music) is { } clip) device.StartMusic(clip, musicLoop, EffectiveMusicVolume());
    }

    /// <summary>Unloads every clip from the device and closes it; recording goes on.</summary>
    public void CloseDevice()
    {
        device?.Dispose();
        device = null;
    }

    public void Dispose() => CloseDevice();

    Entry GetOrAdd(string name)
    {
        if (!clips.TryGetValue(name, out var e))
        {
            e = new Entry { Name = name };
            clips[name] = e;
        }
        return e;
    }

    AudioClip? Build(Entry e)
    {
        if (e.Clip != null || e.Recipe == null) return e.Clip;
        e.Clip = e.Recipe.Value;
        if (e.Clip == null) e.Recipe = null;
        return e.Clip;
    }

    // Synthesising every clip takes a few hundred milliseconds (a music track about 90 ms); doing it on a worker
    // once the device is open keeps the first plays from stalling frames. Only the pure recipes run there.
    void WarmUpInBackground()
    {
        var pending = new List<Lazy<AudioClip?>>();
        foreach (var e in clips.Values)
            if (e.Clip == null && e.Recipe != null) pending.Add(e.Recipe);
        if (pending.Count == 0) return;
        Task.Run(() =>
        {
            foreach (var lazy in pending) _ = lazy.Value;
        });
    }

    float EffectiveMusicVolume() => musicMuted ? 0f : musicVolume * musicTrackVolume;

    void ApplyMusicVolume()
    {
        if (music != null) device?.SetMusicVolume(EffectiveMusicVolume());
    }

    void Record(AudioEventKind kind, string name, float volume)
    {
        var ev = new AudioEvent(kind, name, volume, Frame);
        if (historyCount < HistoryCapacity) history[(historyStart + historyCount++) % HistoryCapacity] = ev;
        else
        {
            history[historyStart] = ev;
            historyStart = (historyStart + 1) % HistoryCapacity;
        }
        Played?.Invoke(ev);
    }
}
