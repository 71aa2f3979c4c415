namespace Zentrel.Engine;

/// <summary>Shape of an oscillator.</summary>
public enum Waveform
{
    Sine,

    /// <summary>Pulse wave; its duty (0..1, 0.5 a square) is a parameter of the tone.</summary>
    Square,
    Triangle,
    Saw,

    /// <summary>White noise held for one sample per cycle of the tone's frequency: low frequencies rumble, high ones hiss.</summary>
    Noise,
}

/// <summary>
/// Attack, decay and release in seconds and the sustain level (0..1) of a tone whose whole length is given: the
/// release takes the last part of that length, so a tone never sounds past its end.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A click-free blip: 2 ms in, straight to full level, 20 ms out.</summary>
    public static readonly Envelope Blip = new(0.002f, 0f, 1f, 0.02f);

    /// <summary>A plucked or struck sound: instant attack, a decay to silence over the whole tone.</summary>
    public static Envelope Pluck(float decay) => new(0.002f, decay, 0f, 0.01f);

    /// <summary>The level at <paramref name="t"/> seconds into a tone of <paramref name="length"/> seconds.</summary>
    public float Level(float t, float length)
    {
        if (t < 0 || t >= length) return 0;
        float level;
        if (t < Attack) level = t / Attack;
        else if (t < Attack + Decay) level = 1f - (1f - Sustain) * ((t - Attack) / Decay);
        else level = Sustain;
        float releaseStart = length - Release;
        if (Release > 0 && t > releaseStart) level *= MathF.Max(0, (length - t) / Release);
        return level;
    }
}

/// <summary>
/// One tone to render: oscillator, start and end frequency (an exponential sweep between them), length, level,
/// envelope, pulse duty and vibrato.
/// </summary>
public readonly record struct Tone(Waveform Wave, float Frequency, float Seconds, float Volume = 0.5f, Envelope? Shape = null)
{
    /// <summary>Frequency at the end of the tone; 0: no sweep.</summary>
    public float EndFrequency { get; init; }
    public float Duty { get; init; } = 0.5f;
    public float VibratoHz { get; init; }

    /// <summary>Vibrato depth in semitones.</summary>
    public float VibratoDepth { get; init; }
}

/// <summary>
/// A small offline synthesiser for the game's sounds and music: oscillators, envelopes, sweeps, one-pole filters,
/// chords, arpeggios, mixing and WAV export. Everything is mono float PCM in −1..1 at <see cref="SampleRate"/>. The
/// output depends only on the calls and the seed, so each clip sounds the same on every run. Written by hand
/// because no maintained .NET package synthesises audio without bringing a playback stack of its own.
/// Not thread-safe; render on one thread.
/// </summary>
public sealed class SoundSynth
{
    uint noiseState;

    public SoundSynth(int sampleRate = 44100, uint seed = 0x2545F491)
    {
        if (sampleRate < 8000) throw new ArgumentOutOfRangeException(nameof(sampleRate), "at least 8000 Hz");
        SampleRate = sampleRate;
        noiseState = seed == 0 ? 1u : seed;
    }

    /// <summary>Samples per second of everything this synthesiser renders.</summary>
    public int SampleRate { get; }

    /// <summary>A silent buffer of <paramref name="seconds"/>.</summary>
    public float[] Silence(float seconds) => new float[Math.Max(1, (int)MathF.Round(seconds * SampleRate))];

    /// <summary>Samples in <paramref name="seconds"/>.</summary>
    public int Samples(float seconds) => (int)MathF.Round(seconds * SampleRate);

    /// <summary>Renders a tone alone into a buffer of its own length.</summary>
    public float[] Render(in Tone tone)
    {
        var buffer = Silence(tone.Seconds);
        Add(buffer, 0, tone);
        return buffer;
    }

    /// <summary>
    /// Adds a tone to <paramref name="into"/> from <paramref name="startSeconds"/>. With <paramref name="wrap"/>, the part
    /// past the end continues at the start (loops without a seam); otherwise it is cut.
    /// </summary>
    public void Add(float[] into, float startSeconds, in Tone tone, bool wrap = false)
    {
        int start = Samples(startSeconds);
        int count = Samples(tone.Seconds);
        var env = tone.Shape ?? Envelope.Blip;
        double f0 = tone.Frequency, f1 = tone.EndFrequency > 0 ? tone.EndFrequency : tone.Frequency;
        bool sweep = Math.Abs(f1 - f0) > 1e-6;
        double ratio = sweep ? Math.Log(f1 / f0) : 0;
        double phase = 0, dt = 1.0 / SampleRate;
        float held = 0;
        for (int i = 0; i < count; i++)
        {
            int at = start + i;
            if (at >= into.Length)
            {
                if (!wrap) break;
                at %= into.Length;
            }
            if (at < 0) continue;
            double t = i * dt;
            double f = sweep ? f0 * Math.Exp(ratio * (t / tone.Seconds)) : f0;
            if (tone.VibratoDepth > 0) f *= Math.Pow(2, tone.VibratoDepth / 12.0 * Math.Sin(2 * Math.PI * tone.VibratoHz * t));
            double inc = f * dt;
            double before = phase;
            phase += inc;
            if (phase >= 1) phase -= Math.Floor(phase);
            float s;
            switch (tone.Wave)
            {
                case Waveform.Sine: s = (float)Math.Sin(2 * Math.PI * phase); break;
                case Waveform.Triangle: s = (float)(phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase); break;
                case Waveform.Saw: s = (float)(2 * phase - 1 - PolyBlep(phase, inc)); break;
                case Waveform.Square:
                {
                    double duty = Math.Clamp(tone.Duty, 0.05, 0.95);
                    double v = phase < duty ? 1 : -1;
                    v += PolyBlep(phase, inc);
                    double shifted = phase - duty;
                    if (shifted < 0) shifted += 1;
                    v -= PolyBlep(shifted, inc);
                    // A pulse that is not square sits off centre; take its mean out so mixes stay centred.
                    s = (float)(v - (2 * duty - 1));
                    break;
                }
                default:
                    if (i == 0 || phase < before) held = NextNoise();
                    s = held;
                    break;
            }
            into[at] += s * tone.Volume * env.Level((float)t, tone.Seconds);
        }
    }

    /// <summary>Adds several tones at once, each at <paramref name="volume"/> divided among them.</summary>
    public void Chord(float[] into, float startSeconds, Waveform wave, float[] frequencies, float seconds, float volume, Envelope shape, bool wrap = false)
    {
        float each = volume / MathF.Sqrt(frequencies.Length);
        for (int i = 0; i < frequencies.Length; i++)
            Add(into, startSeconds, new Tone(wave, frequencies[i], seconds, each, shape), wrap);
    }

    /// <summary>Plays <paramref name="frequencies"/> one after another, one every <paramref name="step"/> seconds, each ringing for <paramref name="ring"/>.</summary>
    public void Arpeggio(float[] into, float startSeconds, Waveform wave, float[] frequencies, float step, float ring, float volume, Envelope shape)
    {
        for (int i = 0; i < frequencies.Length; i++)
            Add(into, startSeconds + i * step, new Tone(wave, frequencies[i], ring, volume, shape));
    }

    /// <summary>
    /// A struck bell: a sine at <paramref name="frequency"/> with the inharmonic partials of a small bell, the high
    /// ones fading first.
    /// </summary>
    public void Bell(float[] into, float startSeconds, float frequency, float seconds, float volume, bool wrap = false)
    {
        Add(into, startSeconds, new Tone(Waveform.Sine, frequency, seconds, volume, Envelope.Pluck(seconds)), wrap);
        Add(into, startSeconds, new Tone(Waveform.Sine, frequency * 2.0f, seconds * 0.6f, volume * 0.35f, Envelope.Pluck(seconds * 0.6f)), wrap);
        Add(into, startSeconds, new Tone(Waveform.Sine, frequency * 2.76f, seconds * 0.35f, volume * 0.2f, Envelope.Pluck(seconds * 0.35f)), wrap);
        Add(into, startSeconds, new Tone(Waveform.Sine, frequency * 5.4f, seconds * 0.15f, volume * 0.08f, Envelope.Pluck(seconds * 0.15f)), wrap);
    }

    /// <summary>Adds <paramref name="source"/> × <paramref name="gain"/> into <paramref name="into"/> from a sample offset (cut at the end).</summary>
    public static void Mix(float[] into, float[] source, int offset = 0, float gain = 1f)
    {
        for (int i = 0; i < source.Length; i++)
        {
            int at = offset + i;
            if (at < 0) continue;
            if (at >= into.Length) break;
            into[at] += source[i] * gain;
        }
    }

    /// <summary>One-pole low-pass filter in place (softens square and saw tones, darkens noise).</summary>
    public void LowPass(float[] buffer, float cutoffHz, int from = 0, int count = -1)
    {
        float a = OnePole(cutoffHz);
        float y = 0;
        int end = count < 0 ? buffer.Length : Math.Min(buffer.Length, from + count);
        for (int i = from; i < end; i++)
        {
            y += a * (buffer[i] - y);
            buffer[i] = y;
        }
    }

    /// <summary>One-pole high-pass filter in place (thins noise into hiss, removes rumble).</summary>
    public void HighPass(float[] buffer, float cutoffHz)
    {
        float a = OnePole(cutoffHz);
        float low = 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            low += a * (buffer[i] - low);
            buffer[i] -= low;
        }
    }

    /// <summary>A low-pass then a high-pass: keeps roughly the band between the two frequencies.</summary>
    public void BandPass(float[] buffer, float lowHz, float highHz)
    {
        LowPass(buffer, highHz);
        HighPass(buffer, lowHz);
    }

    float OnePole(float cutoffHz)
    {
        float x = MathF.Exp(-2f * MathF.PI * Math.Clamp(cutoffHz, 1f, SampleRate * 0.49f) / SampleRate);
        return 1f - x;
    }

    /// <summary>A short echo: adds copies delayed by <paramref name="delaySeconds"/>, each <paramref name="feedback"/> as loud.</summary>
    public void Echo(float[] buffer, float delaySeconds, float feedback, bool wrap = false)
    {
        int d = Math.Max(1, Samples(delaySeconds));
        if (!wrap)
        {
            for (int i = d; i < buffer.Length; i++) buffer[i] += buffer[i - d] * feedback;
            return;
        }
        // Two passes so the echo of the loop's end reaches its start.
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < buffer.Length; i++)
            {
                int from = i - d;
                if (from < 0) { if (pass == 0) continue; from += buffer.Length; }
                else if (pass == 1) continue;
                buffer[i] += buffer[from] * feedback;
            }
    }

    /// <summary>Largest absolute sample.</summary>
    public static float Peak(float[] buffer)
    {
        float p = 0;
        for (int i = 0; i < buffer.Length; i++) p = MathF.Max(p, MathF.Abs(buffer[i]));
        return p;
    }

    /// <summary>Root mean square level (0 for silence).</summary>
    public static float Rms(float[] buffer)
    {
        double sum = 0;
        for (int i = 0; i < buffer.Length; i++) sum += buffer[i] * (double)buffer[i];
        return buffer.Length == 0 ? 0 : (float)Math.Sqrt(sum / buffer.Length);
    }

    /// <summary>Scales the buffer so its peak is <paramref name="peak"/> (silence stays silent).</summary>
    public static void Normalize(float[] buffer, float peak = 0.8f)
    {
        float p = Peak(buffer);
        if (p < 1e-9f) return;
        float g = peak / p;
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= g;
    }

    /// <summary>Ramps the first and last <paramref name="seconds"/> so a clip starts and ends without a click.</summary>
    public void FadeEdges(float[] buffer, float seconds = 0.003f)
    {
        int n = Math.Min(Samples(seconds), buffer.Length / 2);
        for (int i = 0; i < n; i++)
        {
            float g = i / (float)n;
            buffer[i] *= g;
            buffer[^(i + 1)] *= g;
        }
    }

    /// <summary>A soft limiter: leaves quiet samples alone and bends loud ones below 1 (tanh above the knee).</summary>
    public static void SoftClip(float[] buffer, float knee = 0.7f)
    {
        for (int i = 0; i < buffer.Length; i++)
        {
            float x = buffer[i], a = MathF.Abs(x);
            if (a <= knee) continue;
            float over = (a - knee) / (1 - knee);
            buffer[i] = MathF.CopySign(knee + (1 - knee) * MathF.Tanh(over), x);
        }
    }

    /// <summary>The frequency in hertz of a note name: "A4" is 440, "C#5", "Eb3", "C-1"; sharps '#', flats 'b'.</summary>
    public static float Note(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new FormatException("Empty note name");
        int semis = char.ToUpperInvariant(name[0]) switch
        {
            'C' => -9, 'D' => -7, 'E' => -5, 'F' => -4, 'G' => -2, 'A' => 0, 'B' => 2,
            _ => throw new FormatException($"'{name}' is not a note (A to G, then an octave)"),
        };
        int i = 1;
        while (i < name.Length && (name[i] == '#' || name[i] == 'b')) { semis += name[i] == '#' ? 1 : -1; i++; }
        if (!int.TryParse(name.AsSpan(i), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int octave))
            throw new FormatException($"'{name}' has no octave number");
        return 440f * MathF.Pow(2f, (semis + (octave - 4) * 12) / 12f);
    }

    /// <summary>Frequencies of several note names.</summary>
    public static float[] Notes(params string[] names)
    {
        var f = new float[names.Length];
        for (int i = 0; i < names.Length; i++) f[i] = Note(names[i]);
        return f;
    }

    /// <summary>The buffer as a 16-bit mono PCM WAV file.</summary>
    public static byte[] ToWav(float[] buffer, int sampleRate)
    {
        using var ms = new MemoryStream(44 + buffer.Length * 2);
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        w.Write(36 + buffer.Length * 2);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(sampleRate);
        w.Write(sampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(buffer.Length * 2);
        for (int i = 0; i < buffer.Length; i++) w.Write(ToPcm16(buffer[i]));
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>A sample as 16-bit PCM, clamped.</summary>
    public static short ToPcm16(float sample) => (short)Math.Clamp((int)MathF.Round(sample * 32767f), -32768, 32767);

    // Polynomial band-limited step: rounds the jumps of square and saw waves so high notes do not alias into hiss.
    static double PolyBlep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }

    float NextNoise()
    {
        // xorshift32: fast, seedable and the same on every platform.
        uint x = noiseState;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        noiseState = x;
        return (x / (float)uint.MaxValue) * 2f - 1f;
    }
}
