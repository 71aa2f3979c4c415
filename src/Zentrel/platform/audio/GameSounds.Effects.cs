using Zentrel.Engine;

namespace Zentrel;

public static partial class GameSounds
{
    // Interface: short, soft and high enough to read over music.

    static float[] MakeClick(SoundSynth s)
    {
        var b = s.Silence(0.05f);
        s.Add(b, 0, new Tone(Waveform.Sine, 1900, 0.045f, 0.8f, Envelope.Pluck(0.045f)) { EndFrequency = 1100 });
        s.Add(b, 0, new Tone(Waveform.Noise, 20000, 0.006f, 0.25f, Envelope.Pluck(0.006f)));
        s.LowPass(b, 9000);
        return Finish(s, b, 0.7f);
    }

    static float[] MakeClickNegative(SoundSynth s)
    {
        // Two low, buzzy "uh-uh" pulses, the second lower: you cannot do that.
        var b = s.Silence(0.26f);
        s.Add(b, 0.00f, new Tone(Waveform.Square, 196, 0.1f, 0.5f, new Envelope(0.005f, 0.03f, 0.7f, 0.03f)) { Duty = 0.35f });
        s.Add(b, 0.13f, new Tone(Waveform.Square, 165, 0.12f, 0.5f, new Envelope(0.005f, 0.03f, 0.7f, 0.05f)) { Duty = 0.35f });
        s.LowPass(b, 1400);
        return Finish(s, b, 0.6f);
    }

    static float[] MakeChoose(SoundSynth s)
    {
        var b = s.Silence(0.12f);
        s.Add(b, 0, new Tone(Waveform.Triangle, 880, 0.11f, 0.7f, Envelope.Pluck(0.11f)) { EndFrequency = 1320 });
        s.Add(b, 0.02f, new Tone(Waveform.Sine, 1760, 0.09f, 0.25f, Envelope.Pluck(0.09f)));
        return Finish(s, b, 0.7f);
    }

    static float[] MakeSwitch(SoundSynth s)
    {
        // A page flick: a short airy swoosh with a rising blip.
        var b = s.Silence(0.16f);
        var air = s.Silence(0.16f);
        s.Add(air, 0, new Tone(Waveform.Noise, 22050, 0.15f, 0.5f, new Envelope(0.05f, 0.1f, 0, 0)));
        s.BandPass(air, 1500, 5000);
        SoundSynth.Mix(b, air);
        s.Add(b, 0.03f, new Tone(Waveform.Sine, 600, 0.1f, 0.5f, Envelope.Pluck(0.1f)) { EndFrequency = 950 });
        return Finish(s, b, 0.65f);
    }

    static float[] MakePercentage(SoundSynth s)
    {
        // One step of the progress board (played every 0.08 s): a tiny tick that does not smear into the next.
        var b = s.Silence(0.05f);
        s.Add(b, 0, new Tone(Waveform.Triangle, 1250, 0.045f, 0.7f, Envelope.Pluck(0.045f)));
        s.Add(b, 0, new Tone(Waveform.Sine, 2500, 0.02f, 0.2f, Envelope.Pluck(0.02f)));
        return Finish(s, b, 0.6f);
    }

    static float[] MakeUnlock(SoundSynth s)
    {
        // One highlight step of the garage's purchase roulette (as often as every 0.02 s): a dry wooden tick.
        var b = s.Silence(0.05f);
        var tick = s.Silence(0.05f);
        s.Add(tick, 0, new Tone(Waveform.Noise, 16000, 0.015f, 0.8f, Envelope.Pluck(0.015f)));
        s.BandPass(tick, 1800, 6000);
        SoundSynth.Mix(b, tick);
        s.Add(b, 0, new Tone(Waveform.Sine, 1500, 0.04f, 0.5f, Envelope.Pluck(0.04f)) { EndFrequency = 1300 });
        return Finish(s, b, 0.6f);
    }

    static float[] MakeWheelTick(SoundSynth s)
    {
        var b = s.Silence(0.035f);
        var tick = s.Silence(0.035f);
        s.Add(tick, 0, new Tone(Waveform.Noise, 18000, 0.012f, 0.9f, Envelope.Pluck(0.012f)));
        s.BandPass(tick, 2500, 8000);
        SoundSynth.Mix(b, tick);
        s.Add(b, 0, new Tone(Waveform.Sine, 2600, 0.03f, 0.4f, Envelope.Pluck(0.03f)));
        return Finish(s, b, 0.55f);
    }

    static float[] MakeDrawTick(SoundSynth s)
    {
        var b = s.Silence(0.06f);
        s.Add(b, 0, new Tone(Waveform.Noise, 22050, 0.055f, 0.6f, new Envelope(0.01f, 0.045f, 0f, 0f)));
        s.BandPass(b, 3000, 9000);
        return Finish(s, b, 0.35f);
    }

    // Pick-ups: bright and rewarding.

    static float[] MakeCoinCollect(SoundSynth s)
    {
        // The two-note coin: a short B5 jumping to a ringing E6.
        var b = s.Silence(0.36f);
        s.Add(b, 0, new Tone(Waveform.Square, N("B5"), 0.07f, 0.45f, new Envelope(0.002f, 0.02f, 0.8f, 0.01f)) { Duty = 0.3f });
        s.Add(b, 0.065f, new Tone(Waveform.Square, N("E6"), 0.29f, 0.45f, new Envelope(0.002f, 0.28f, 0f, 0.01f)) { Duty = 0.3f });
        s.LowPass(b, 6000);
        s.Bell(b, 0.065f, N("E7"), 0.2f, 0.12f);
        return Finish(s, b);
    }

    static float[] MakeKeyCollect(SoundSynth s)
    {
        // A jingle of keys: a quick rising sparkle over a glassy chime.
        var b = s.Silence(0.55f);
        s.Arpeggio(b, 0, Waveform.Triangle, SoundSynth.Notes("E6", "G#6", "B6", "E7"), 0.045f, 0.25f, 0.4f, Envelope.Pluck(0.25f));
        s.Bell(b, 0.15f, N("B6"), 0.4f, 0.3f);
        var jingle = s.Silence(0.55f);
        for (int i = 0; i < 5; i++)
            s.Add(jingle, 0.02f + i * 0.05f, new Tone(Waveform.Noise, 22050, 0.03f, 0.3f, Envelope.Pluck(0.03f)));
        s.HighPass(jingle, 7000);
        SoundSynth.Mix(b, jingle);
        return Finish(s, b);
    }

    static float[] MakeTwinkle(SoundSynth s)
    {
        // A glittering glissando down through a pentatonic scale.
        var b = s.Silence(0.5f);
        var notes = SoundSynth.Notes("A7", "E7", "C#7", "B6", "A6", "E6");
        for (int i = 0; i < notes.Length; i++)
            s.Add(b, i * 0.04f, new Tone(Waveform.Sine, notes[i], 0.25f, 0.35f, Envelope.Pluck(0.25f)) { VibratoHz = 9, VibratoDepth = 0.08f });
        s.Echo(b, 0.09f, 0.3f);
        return Finish(s, b, 0.65f);
    }

    // Driving: the crash, the horn and the arrival in the parking space.

    static float[] MakeCrash(SoundSynth s)
    {
        var b = s.Silence(0.55f);
        // The body: a low thump falling in pitch.
        s.Add(b, 0, new Tone(Waveform.Sine, 130, 0.35f, 0.9f, Envelope.Pluck(0.35f)) { EndFrequency = 45 });
        // The crunch: a noise burst, dark and decaying.
        var crunch = s.Silence(0.55f);
        s.Add(crunch, 0, new Tone(Waveform.Noise, 9000, 0.4f, 0.8f, new Envelope(0.002f, 0.4f, 0f, 0f)));
        s.LowPass(crunch, 2500);
        SoundSynth.Mix(b, crunch);
        // A plastic-and-metal rattle: two inharmonic partials, quickly gone.
        s.Add(b, 0.01f, new Tone(Waveform.Square, 317, 0.12f, 0.2f, Envelope.Pluck(0.12f)) { Duty = 0.2f });
        s.Add(b, 0.015f, new Tone(Waveform.Square, 461, 0.09f, 0.15f, Envelope.Pluck(0.09f)) { Duty = 0.2f });
        SoundSynth.SoftClip(b, 0.6f);
        return Finish(s, b, 0.85f);
    }

    static float[] MakeHonk(SoundSynth s)
    {
        var b = s.Silence(0.36f);
        var env = new Envelope(0.01f, 0.05f, 0.8f, 0.06f);
        s.Add(b, 0, new Tone(Waveform.Square, 392, 0.35f, 0.4f, env) { Duty = 0.4f });
        s.Add(b, 0, new Tone(Waveform.Square, 494, 0.35f, 0.35f, env) { Duty = 0.4f });
        s.LowPass(b, 1800);
        return Finish(s, b, 0.7f);
    }

    static float[] MakeArrive(SoundSynth s)
    {
        // Ding-dong of a car parked: a rising fourth on bells.
        var b = s.Silence(0.75f);
        s.Bell(b, 0, N("G5"), 0.45f, 0.5f);
        s.Bell(b, 0.14f, N("C6"), 0.6f, 0.55f);
        s.Add(b, 0.14f, new Tone(Waveform.Sine, N("E6"), 0.4f, 0.12f, Envelope.Pluck(0.4f)));
        return Finish(s, b);
    }

    // Results and rewards: longer, festive.

    static float[] MakeCheersStar(SoundSynth s)
    {
        // One earned star: a bright ding with a shimmer above it.
        var b = s.Silence(0.6f);
        s.Bell(b, 0, N("E6"), 0.55f, 0.6f);
        s.Add(b, 0, new Tone(Waveform.Triangle, N("B6"), 0.3f, 0.2f, Envelope.Pluck(0.3f)));
        s.Add(b, 0.03f, new Tone(Waveform.Sine, N("E7"), 0.4f, 0.12f, Envelope.Pluck(0.4f)) { VibratoHz = 8, VibratoDepth = 0.1f });
        return Finish(s, b);
    }

    static float[] MakeCheers(SoundSynth s)
    {
        // Level complete: a rising fanfare over a burst of applause.
        var b = s.Silence(1.6f);
        s.Arpeggio(b, 0, Waveform.Square, SoundSynth.Notes("C5", "E5", "G5"), 0.09f, 0.18f, 0.3f, new Envelope(0.005f, 0.05f, 0.6f, 0.05f));
        s.Chord(b, 0.27f, Waveform.Square, SoundSynth.Notes("C5", "E5", "G5", "C6"), 0.7f, 0.45f, new Envelope(0.01f, 0.2f, 0.5f, 0.35f));
        s.LowPass(b, 3500);
        var crowd = s.Silence(1.6f);
        var random = new Random(7);
        for (int i = 0; i < 70; i++)
        {
            float at = (float)(random.NextDouble() * 1.35);
            float fade = 1f - at / 1.6f;
            s.Add(crowd, at, new Tone(Waveform.Noise, 22050, 0.03f, 0.5f * fade, Envelope.Pluck(0.03f)));
        }
        s.BandPass(crowd, 900, 6000);
        SoundSynth.Mix(b, crowd, 0, 0.9f);
        return Finish(s, b);
    }

    static float[] MakeUnlockResult(SoundSynth s)
    {
        // A new car is yours: a short brass-like fanfare, I – IV – V – I.
        var b = s.Silence(1.3f);
        var env = new Envelope(0.015f, 0.08f, 0.7f, 0.06f);
        s.Chord(b, 0.00f, Waveform.Saw, SoundSynth.Notes("C4", "E4", "G4"), 0.16f, 0.45f, env);
        s.Chord(b, 0.18f, Waveform.Saw, SoundSynth.Notes("F4", "A4", "C5"), 0.16f, 0.45f, env);
        s.Chord(b, 0.36f, Waveform.Saw, SoundSynth.Notes("G4", "B4", "D5"), 0.16f, 0.45f, env);
        s.Chord(b, 0.54f, Waveform.Saw, SoundSynth.Notes("C5", "E5", "G5", "C6"), 0.72f, 0.55f, new Envelope(0.02f, 0.2f, 0.6f, 0.4f));
        s.LowPass(b, 2800);
        s.Bell(b, 0.54f, N("C7"), 0.6f, 0.15f);
        return Finish(s, b);
    }

    static float[] MakeGetReward(SoundSynth s)
    {
        // Coins or keys paid out: a happy arpeggio with coin sparkle.
        var b = s.Silence(0.9f);
        s.Arpeggio(b, 0, Waveform.Square, SoundSynth.Notes("G5", "C6", "E6", "G6"), 0.07f, 0.3f, 0.3f, Envelope.Pluck(0.3f));
        s.LowPass(b, 5000);
        s.Bell(b, 0.28f, N("C7"), 0.55f, 0.35f);
        s.Bell(b, 0.36f, N("G6"), 0.5f, 0.25f);
        s.Echo(b, 0.12f, 0.25f);
        return Finish(s, b);
    }

    static float[] MakeBoxOpen(SoundSynth s)
    {
        // The lottery box: a whoosh up, a pop, then a sparkle.
        var b = s.Silence(0.7f);
        var whoosh = s.Silence(0.7f);
        s.Add(whoosh, 0, new Tone(Waveform.Noise, 22050, 0.22f, 0.5f, new Envelope(0.18f, 0.04f, 0f, 0f)));
        s.BandPass(whoosh, 800, 4000);
        SoundSynth.Mix(b, whoosh);
        s.Add(b, 0.2f, new Tone(Waveform.Sine, 500, 0.08f, 0.8f, Envelope.Pluck(0.08f)) { EndFrequency = 180 });
        s.Arpeggio(b, 0.24f, Waveform.Sine, SoundSynth.Notes("C7", "G6", "E7", "C7"), 0.05f, 0.25f, 0.25f, Envelope.Pluck(0.25f));
        return Finish(s, b);
    }
}
