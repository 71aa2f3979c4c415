/*
 * Writes the background tracks as text scores, which Build picks by clip name and runs with a
 * synth seeded from that name. Each method sets tempo and length on a SongBuilder, layers pitched
 * parts, chords and drum patterns on it, and gets the samples from its Build call at the music
 * peak. Scores run on a grid of sixteen steps to a bar: a note or chord starts on its step, a dash
 * holds it and a dot rests. Each source line is one bar, so adding or dropping a token shifts
 * everything after it against the other layers.
 */
using Zentrel.Engine;

namespace Zentrel;

public static partial class GameSounds
{
    /// <summary>
    /// At 112 beats a minute a step lasts 60 / 112 / 4, about 0.134 s, and the eight bars about 17
    /// s.
    /// </summary>
    static float[] MakeSunny(SoundSynth s)
    {
        // C – Am – F – G, twice; 112 beats a minute.
        var song = new SongBuilder(s, bpm: 112, bars: 8);
        // Eight lines of 16 steps give 128, the whole song, so the melody can differ in the second
        // pass over the chords.
        song.Part(
            "E5 - G5 - C6 - G5 - A5 - G5 - E5 - - - " +
            "C5 - E5 - A5 - - - G5 - E5 - C5 - - - " +
            "F5 - A5 - C6 - A5 - G5 - F5 - E5 - F5 - " +
            "G5 - - - D5 - G5 - B5 - - - A5 - G5 - " +
            "E5 - G5 - C6 - - - D6 - C6 - G5 - - - " +
            "A5 - G5 - E5 - C5 - D5 - E5 - C5 - - - " +
            "F5 - E5 - F5 - A5 - G5 - - - E5 - D5 - " +
            "D5 - E5 - G5 - - - B4 - D5 - C5 - - -",
            Waveform.Square, 0.3f, new Envelope(0.005f, 0.08f, 0.6f, 0.05f), gate: 0.85f, lowPassHz: 3200, duty: 0.25f);
        // Only 64 steps, one pass of the four-chord progression, which has to play twice to fill
        // eight bars.
        song.Part(
            "C3 . . C3 . . G2 . C3 . . C3 . . G2 . " +
            "A2 . . A2 . . E2 . A2 . . A2 . . E2 . " +
            "F2 . . F2 . . C3 . F2 . . F2 . . C3 . " +
            "G2 . . G2 . . D3 . G2 . . G2 . . B2 .",
            Waveform.Triangle, 0.55f, new Envelope(0.005f, 0.12f, 0.5f, 0.04f), gate: 0.9f, lowPassHz: 900);
        // The chords land on steps 3, 7, 11 and 15, halfway between the beats, and leave the beats
        // to bass and drums.
        song.Chords(
            ". . C4+E4+G4 . . . C4+E4+G4 . . . C4+E4+G4 . . . C4+E4+G4 . " +
            ". . A3+C4+E4 . . . A3+C4+E4 . . . A3+C4+E4 . . . A3+C4+E4 . " +
            ". . A3+C4+F4 . . . A3+C4+F4 . . . A3+C4+F4 . . . A3+C4+F4 . " +
            ". . B3+D4+G4 . . . B3+D4+G4 . . . B3+D4+G4 . . . B3+D4+G4 .",
            Waveform.Triangle, 0.3f, Envelope.Pluck(0.18f), lowPassHz: 2500);
        song.Drums("X . . . . . . . X . . x . . . . ", Drum.Kick, 0.8f);
        song.Drums(". . . . X . . . . . . . X . . . ", Drum.Clap, 0.45f);
        song.Drums("x . X . x . X . x . X . x . X . ", Drum.HiHat, 0.22f);
        return song.Build(MusicPeak);
    }

    /// <summary>
    /// The slowest tempo of the three: a step is about 0.156 s and the eight bars last 20 s.
    /// </summary>
    static float[] MakeGarage(SoundSynth s)
    {
        // Dm7 – G7 – Cmaj7 – Am7, twice; 96 beats a minute, relaxed.
        var song = new SongBuilder(s, bpm: 96, bars: 8);
        song.Part(
            ". . A5 - - - F5 - D5 - - - . . . . " +
            ". . B5 - - - G5 - F5 - - - D5 - . . " +
            "E5 - - - - - G5 - B5 - - - C6 - - - " +
            "A5 - - - G5 - E5 - - - - - . . . . " +
            ". . C6 - A5 - F5 - - - D5 - F5 - . . " +
            "G5 - - - F5 - D5 - B4 - - - . . . . " +
            "C5 - E5 - G5 - B5 - - - - - A5 - G5 - " +
            "E5 - - - - - - - . . . . . . . .",
            Waveform.Sine, 0.35f, new Envelope(0.01f, 0.3f, 0.4f, 0.12f), gate: 0.9f, vibratoDepth: 0.06f);
        song.Chords(
            "D4+F4+A4+C5 - - - - - . . . . D4+F4+A4+C5 - - - . . " +
            "G3+B3+D4+F4 - - - - - . . . . G3+B3+D4+F4 - - - . . " +
            "C4+E4+G4+B4 - - - - - . . . . C4+E4+G4+B4 - - - . . " +
            "A3+C4+E4+G4 - - - - - . . . . A3+C4+E4+G4 - - - . .",
            Waveform.Sine, 0.35f, new Envelope(0.004f, 0.5f, 0.3f, 0.1f), lowPassHz: 3000);
        // One note per beat, each held four steps, climbing through the tones of the bar's chord.
        song.Part(
            "D2 - - - F2 - - - A2 - - - C3 - - - " +
            "G2 - - - B2 - - - D3 - - - F2 - - - " +
            "C2 - - - E2 - - - G2 - - - B2 - - - " +
            "A2 - - - C3 - - - E3 - - - G2 - - -",
            Waveform.Triangle, 0.6f, new Envelope(0.005f, 0.2f, 0.5f, 0.05f), gate: 0.8f, lowPassHz: 700);
        song.Drums("X . . . . . . x . . X . . . . . ", Drum.Kick, 0.7f);
        song.Drums(". . . . x . . . . . . . x . . . ", Drum.Snare, 0.3f);
        song.Drums("x x X x x x X x x x X x x x X x ", Drum.Shaker, 0.12f);
        return song.Build(MusicPeak);
    }

    /// <summary>
    /// A step is about 0.117 s and the eight bars last 15 s.
    /// </summary>
    static float[] MakeBreeze(SoundSynth s)
    {
        // G – D – Em – C, twice; 128 beats a minute.
        var song = new SongBuilder(s, bpm: 128, bars: 8);
        // A note on every step without rests; the 0.16 s pluck outlasts the step.
        song.Part(
            "G4 B4 D5 G5 D5 B4 G4 B4 D5 G5 B5 G5 D5 B4 G4 D4 " +
            "F#4 A4 D5 F#5 D5 A4 F#4 A4 D5 F#5 A5 F#5 D5 A4 F#4 D4 " +
            "E4 G4 B4 E5 B4 G4 E4 G4 B4 E5 G5 E5 B4 G4 E4 B3 " +
            "C4 E4 G4 C5 G4 E4 C4 E4 G4 C5 E5 C5 G4 E4 C4 G3",
            Waveform.Triangle, 0.22f, Envelope.Pluck(0.16f), gate: 1f);
        song.Part(
            "B5 - - - A5 - G5 - - - D5 - - - . . " +
            "A5 - - - F#5 - D5 - - - A5 - - - . . " +
            "G5 - - - E5 - B5 - - - G5 - E5 - . . " +
            "E5 - - - G5 - - - C6 - - - B5 - A5 - " +
            "B5 - D6 - - - B5 - G5 - - - A5 - B5 - " +
            "A5 - - - F#5 - A5 - D6 - - - . . . . " +
            "G5 - - - B5 - E5 - - - G5 - F#5 - E5 - " +
            "E5 - - - G5 - - - D5 - - - - - - -",
            Waveform.Square, 0.26f, new Envelope(0.008f, 0.1f, 0.6f, 0.06f), gate: 0.85f, lowPassHz: 3000, duty: 0.4f, vibratoDepth: 0.05f);
        song.Part(
            "G2 - . G2 . . D3 . G2 - . G2 . . D3 . " +
            "D2 - . D2 . . A2 . D2 - . D2 . . A2 . " +
            "E2 - . E2 . . B2 . E2 - . E2 . . B2 . " +
            "C2 - . C2 . . G2 . C2 - . C2 . . G2 .",
            Waveform.Saw, 0.4f, new Envelope(0.005f, 0.1f, 0.5f, 0.04f), gate: 0.85f, lowPassHz: 600);
        song.Drums("X . . . X . . . X . . . X . . . ", Drum.Kick, 0.8f);
        song.Drums(". . . . X . . . . . . . X . . . ", Drum.Clap, 0.4f);
        song.Drums(". . x . . . x . . . x . . . x . ", Drum.OpenHat, 0.15f);
        // Rests on steps 3, 7, 11 and 15, exactly where the open hat above plays, so the two never
        // strike together.
        song.Drums("x x . x x x . x x x . x x x . x ", Drum.HiHat, 0.1f);
        return song.Build(MusicPeak);
    }
}
