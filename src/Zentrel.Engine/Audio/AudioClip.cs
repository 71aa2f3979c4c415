namespace Zentrel.Engine;

/// <summary>A named sound: mono float PCM in −1..1 at <see cref="SampleRate"/>. Immutable once made.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate)
    {
        if (samples.Length == 0) throw new ArgumentException($"Clip '{name}' has no samples", nameof(samples));
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    /// <summary>The samples; do not change them once the clip is registered (the device keeps a copy).</summary>
    public float[] Samples { get; }

    public int SampleRate { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>Largest absolute sample (1.0 would clip).</summary>
    public float Peak => SoundSynth.Peak(Samples);

    /// <summary>The clip as a 16-bit mono WAV file.</summary>
    public byte[] ToWav() => SoundSynth.ToWav(Samples, SampleRate);

    public override string ToString() => $"AudioClip '{Name}' ({Length:0.000} s)";
}

/// <summary>What an <see cref="AudioService"/> did: a sound effect played, music started or stopped.</summary>
public enum AudioEventKind
{
    Sound,
    MusicStart,
    MusicStop,
}

/// <summary>One thing the audio service played, with the volume it would be heard at and the engine frame.</summary>
public readonly record struct AudioEvent(AudioEventKind Kind, string Name, float Volume, int Frame);
