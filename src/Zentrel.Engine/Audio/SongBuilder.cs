namespace Zentrel.Engine;

/// <summary>A drum sound of <see cref="SongBuilder.Drums"/>.</summary>
public enum Drum
{
    Kick,
    Snare,
    Clap,
    HiHat,
    OpenHat,
    Shaker,
}

/// <summary>
/// Writes a loop of music on a step grid with <see cref="SoundSynth"/>. Patterns are strings of tokens separated by
/// spaces, one token per step: a note name ("C5") starts a note, "-" holds the previous one a step longer, "." rests;
/// drum patterns use "x" (hit), "X" (accented hit) and ".". A pattern shorter than the song repeats. Notes ringing
/// past the end continue at the start, so the loop has no seam.
/// </summary>
public sealed class SongBuilder
{
    readonly SoundSynth synth;
    readonly float[] master;

    /// <param name="bpm">Beats per minute.</param>
    /// <param name="bars">Length of the loop in bars.</param>
    public SongBuilder(SoundSynth synth, float bpm, int bars, int stepsPerBeat = 4, int beatsPerBar = 4)
    {
        this.synth = synth;
        StepSeconds = 60f / bpm / stepsPerBeat;
        Steps = bars * beatsPerBar * stepsPerBeat;
        // Whole samples per step keep every bar the same length, so the loop point falls exactly on a beat.
        int stepSamples = synth.Samples(StepSeconds);
        StepSeconds = stepSamples / (float)synth.SampleRate;
        master = new float[stepSamples * Steps];
    }

    /// <summary>Seconds per step (a whole number of samples).</summary>
    public float StepSeconds { get; }

    /// <summary>Steps in the loop.</summary>
    public int Steps { get; }

    /// <summary>Length of the loop in seconds.</summary>
    public float Seconds => master.Length / (float)synth.SampleRate;

    /// <summary>
    /// Adds a melodic part. Each note lasts its steps (a note and its "-" holds) times <paramref name="gate"/>, then
    /// releases; <paramref name="lowPassHz"/> softens the part (0: unfiltered).
    /// </summary>
    public SongBuilder Part(string pattern, Waveform wave, float volume, Envelope shape, float gate = 0.9f,
        float lowPassHz = 0, float duty = 0.5f, float vibratoDepth = 0, int transpose = 0)
    {
        var tokens = Tokens(pattern);
        var part = new float[master.Length];
        for (int step = 0; step < Steps; step++)
        {
            var tok = tokens[step % tokens.Length];
            if (tok == "." || tok == "-") continue;
            int length = 1;
            while (length < Steps && tokens[(step + length) % tokens.Length] == "-") length++;
            float f = SoundSynth.Note(tok) * MathF.Pow(2, transpose / 12f);
            synth.Add(part, step * StepSeconds, new Tone(wave, f, length * StepSeconds * gate + shape.Release, volume, shape)
            {
                Duty = duty,
                VibratoHz = vibratoDepth > 0 ? 5.5f : 0,
                VibratoDepth = vibratoDepth,
            }, wrap: true);
        }
        if (lowPassHz > 0) synth.LowPass(part, lowPassHz);
        SoundSynth.Mix(master, part);
        return this;
    }

    /// <summary>
    /// Adds chords: one token per step as in <see cref="Part"/>, but each note token names a chord of notes joined by
    /// '+' ("C4+E4+G4").
    /// </summary>
    public SongBuilder Chords(string pattern, Waveform wave, float volume, Envelope shape, float lowPassHz = 0, float gate = 0.95f)
    {
        var tokens = Tokens(pattern);
        var part = new float[master.Length];
        for (int step = 0; step < Steps; step++)
        {
            var tok = tokens[step % tokens.Length];
            if (tok == "." || tok == "-") continue;
            int length = 1;
            while (length < Steps && tokens[(step + length) % tokens.Length] == "-") length++;
            var notes = SoundSynth.Notes(tok.Split('+'));
            synth.Chord(part, step * StepSeconds, wave, notes, length * StepSeconds * gate + shape.Release, volume, shape, wrap: true);
        }
        if (lowPassHz > 0) synth.LowPass(part, lowPassHz);
        SoundSynth.Mix(master, part);
        return this;
    }

    /// <summary>Adds a drum part.</summary>
    public SongBuilder Drums(string pattern, Drum drum, float volume)
    {
        var tokens = Tokens(pattern);
        var part = new float[master.Length];
        for (int step = 0; step < Steps; step++)
        {
            var tok = tokens[step % tokens.Length];
            if (tok != "x" && tok != "X") continue;
            Hit(part, step * StepSeconds, drum, tok == "X" ? volume : volume * 0.7f);
        }
        switch (drum)
        {
            case Drum.HiHat or Drum.OpenHat or Drum.Shaker: synth.HighPass(part, 6000); break;
            case Drum.Snare or Drum.Clap: synth.BandPass(part, 180, 7000); break;
        }
        SoundSynth.Mix(master, part);
        return this;
    }

    /// <summary>The finished loop, levelled to <paramref name="peak"/> with loud moments bent softly under 1.</summary>
    public float[] Build(float peak = 0.7f)
    {
        var result = (float[])master.Clone();
        // Take the fizz off the top and any offset off the bottom of the whole mix.
        synth.LowPass(result, 10000);
        synth.HighPass(result, 25);
        SoundSynth.Normalize(result, peak / 0.9f);
        SoundSynth.SoftClip(result, peak * 0.85f);
        SoundSynth.Normalize(result, peak);
        return result;
    }

    void Hit(float[] into, float at, Drum drum, float volume)
    {
        switch (drum)
        {
            case Drum.Kick:
                synth.Add(into, at, new Tone(Waveform.Sine, 140, 0.28f, volume, Envelope.Pluck(0.28f)) { EndFrequency = 42 }, wrap: true);
                synth.Add(into, at, new Tone(Waveform.Triangle, 900, 0.012f, volume * 0.3f, Envelope.Pluck(0.012f)) { EndFrequency = 200 }, wrap: true);
                break;
            case Drum.Snare:
                synth.Add(into, at, new Tone(Waveform.Noise, 22000, 0.16f, volume * 0.7f, Envelope.Pluck(0.16f)), wrap: true);
                synth.Add(into, at, new Tone(Waveform.Triangle, 210, 0.08f, volume * 0.6f, Envelope.Pluck(0.08f)) { EndFrequency = 160 }, wrap: true);
                break;
            case Drum.Clap:
                for (int k = 0; k < 3; k++)
                    synth.Add(into, at + k * 0.009f, new Tone(Waveform.Noise, 16000, 0.05f + k * 0.04f, volume * 0.5f, Envelope.Pluck(0.05f + k * 0.04f)), wrap: true);
                break;
            case Drum.HiHat:
                synth.Add(into, at, new Tone(Waveform.Noise, 30000, 0.045f, volume, Envelope.Pluck(0.045f)), wrap: true);
                break;
            case Drum.OpenHat:
                synth.Add(into, at, new Tone(Waveform.Noise, 30000, 0.22f, volume, Envelope.Pluck(0.22f)), wrap: true);
                break;
            case Drum.Shaker:
                synth.Add(into, at, new Tone(Waveform.Noise, 26000, 0.07f, volume, new Envelope(0.02f, 0.04f, 0, 0.01f)), wrap: true);
                break;
        }
    }

    string[] Tokens(string pattern)
    {
        var t = pattern.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (t.Length == 0) throw new FormatException("An empty pattern");
        // A step too many or too few would drift the part against the others on every repeat.
        if (Steps % t.Length != 0)
            throw new FormatException($"A pattern of {t.Length} steps does not divide the song's {Steps} steps: \"{Shorten(pattern)}\"");
        return t;
    }

    static string Shorten(string s) => s.Length <= 60 ? s : s[..60] + "…";
}
