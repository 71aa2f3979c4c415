using Raylib_cs;

namespace Zentrel.Engine;

/// <summary>
/// The sound device through Raylib: each clip becomes a few voices (a sound and its aliases) so it can overlap
/// itself, and music streams from 16-bit copies of the tracks, fed a sub-buffer at a time from the main thread
/// (no audio-thread callbacks into managed code). Main thread only.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : IDisposable
{
    const int VoicesPerClip = 4;
    const int StreamFrames = 8192;

    sealed class Voices
    {
        public Sound[] Sounds = Array.Empty<Sound>();
        public int Next;
    }

    readonly Dictionary<AudioClip, Voices> sounds = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<AudioClip, short[]> pcm = new(ReferenceEqualityComparer.Instance);
    readonly short[] chunk = new short[StreamFrames];
    AudioStream stream;
    bool streamLoaded;
    short[]? track;
    bool trackLoop;
    int trackPosition;
    bool trackEnded;

    RaylibAudioDevice() { }

    /// <summary>
    /// Opens the device; null when none is ready. The caller says so in one line: Raylib's own warning and the sound
    /// library's complaints while it looks for a device (some 35 lines on a machine without one) are kept quiet.
    /// </summary>
    public static RaylibAudioDevice? TryOpen()
    {
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            using (QuietAlsa.Scope())
                Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady()) return null;
        }
        catch (DllNotFoundException e)
        {
            Log.Warning("Audio: Raylib's native library is missing: " + e.Message);
            return null;
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        return new RaylibAudioDevice();
    }

    public void SetMaster(float volume) => Raylib.SetMasterVolume(volume);

    /// <summary>Loads a clip's voices now (else at its first play).</summary>
    public void Prepare(AudioClip clip) => VoicesOf(clip);

    public void PlaySound(AudioClip clip, float volume, float pitch)
    {
        var v = VoicesOf(clip);
        if (v.Sounds.Length == 0) return;
        // Take the next free voice; when all sound, restart the one that started longest ago.
        int pick = v.Next;
        for (int i = 0; i < v.Sounds.Length; i++)
        {
            int k = (v.Next + i) % v.Sounds.Length;
            if (!Raylib.IsSoundPlaying(v.Sounds[k])) { pick = k; break; }
        }
        v.Next = (pick + 1) % v.Sounds.Length;
        var s = v.Sounds[pick];
        Raylib.SetSoundVolume(s, volume);
        Raylib.SetSoundPitch(s, pitch);
        Raylib.PlaySound(s);
    }

    public void StartMusic(AudioClip clip, bool loop, float volume)
    {
        StopMusic();
        if (!streamLoaded)
        {
            Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
            stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 16, 1);
            streamLoaded = true;
        }
        track = PcmOf(clip);
        trackLoop = loop;
        trackPosition = 0;
        trackEnded = false;
        Raylib.SetAudioStreamVolume(stream, volume);
        Feed();
        Raylib.PlayAudioStream(stream);
    }

    public void StopMusic()
    {
        if (!streamLoaded) return;
        Raylib.StopAudioStream(stream);
        track = null;
    }

    public void SetMusicVolume(float volume)
    {
        if (streamLoaded) Raylib.SetAudioStreamVolume(stream, volume);
    }

    /// <summary>Refills the music stream's free sub-buffers.</summary>
    public void Update()
    {
        if (track != null) Feed();
    }

    void Feed()
    {
        // Raylib keeps two sub-buffers; each call fills at most one.
        for (int n = 0; n < 2 && track != null && Raylib.IsAudioStreamProcessed(stream); n++)
        {
            if (trackEnded) { StopMusic(); return; }
            int filled = 0;
            while (filled < StreamFrames)
            {
                int take = Math.Min(StreamFrames - filled, track.Length - trackPosition);
                Array.Copy(track, trackPosition, chunk, filled, take);
                filled += take;
                trackPosition += take;
                if (trackPosition < track.Length) continue;
                if (trackLoop) trackPosition = 0;
                else
                {
                    Array.Clear(chunk, filled, StreamFrames - filled);
                    trackEnded = true;
                    break;
                }
            }
            fixed (short* p = chunk) Raylib.UpdateAudioStream(stream, p, StreamFrames);
        }
    }

    Voices VoicesOf(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var v)) return v;
        v = new Voices();
        sounds[clip] = v;
        var data = PcmOf(clip);
        var bytes = (uint)(data.Length * sizeof(short));
        // Raylib frees the wave with its own allocator, so the samples go into its heap, not ours.
        var mem = (short*)Raylib.MemAlloc(bytes);
        if (mem == null) return v;
        new ReadOnlySpan<short>(data).CopyTo(new Span<short>(mem, data.Length));
        var wave = new Wave { SampleCount = (uint)data.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = mem };
        var baseSound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        if (!Raylib.IsSoundValid(baseSound)) return v;
        v.Sounds = new Sound[VoicesPerClip];
        v.Sounds[0] = baseSound;
        for (int i = 1; i < VoicesPerClip; i++) v.Sounds[i] = Raylib.LoadSoundAlias(baseSound);
        return v;
    }

    short[] PcmOf(AudioClip clip)
    {
        if (pcm.TryGetValue(clip, out var data)) return data;
        var s = clip.Samples;
        data = new short[s.Length];
        for (int i = 0; i < s.Length; i++) data[i] = SoundSynth.ToPcm16(s[i]);
        pcm[clip] = data;
        return data;
    }

    public void Dispose()
    {
        foreach (var v in sounds.Values)
        {
            for (int i = v.Sounds.Length - 1; i >= 1; i--) Raylib.UnloadSoundAlias(v.Sounds[i]);
            if (v.Sounds.Length > 0) Raylib.UnloadSound(v.Sounds[0]);
        }
        sounds.Clear();
        if (streamLoaded)
        {
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
            streamLoaded = false;
        }
        Raylib.CloseAudioDevice();
    }
}
