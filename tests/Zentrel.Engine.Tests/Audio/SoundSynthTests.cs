using Zentrel.Engine;

namespace Zentrel.Engine.Tests.Audio;

public class SoundSynthTests
{
    const int Rate = 44100;

    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("A5", 880f)]
    [InlineData("C4", 261.626f)]
    [InlineData("C#5", 554.365f)]
    [InlineData("Eb3", 155.563f)]
    [InlineData("F#2", 92.499f)]
    [InlineData("C-1", 8.176f)]
    public void Note_GivesEqualTemperedFrequencies(string name, float hz) =>
        Assert.InRange(SoundSynth.Note(name), hz - 0.01f, hz + 0.01f);

    [Theory]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("")]
    public void Note_RefusesWhatIsNotANote(string name) => Assert.Throws<FormatException>(() => SoundSynth.Note(name));

    [Theory]
    // time, level of a 1 s tone with attack 0.1, decay 0.2 to 0.5, release 0.2
    [InlineData(0f, 0f)]
    [InlineData(0.05f, 0.5f)]
    [InlineData(0.1f, 1f)]
    [InlineData(0.2f, 0.75f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.9f, 0.25f)]
    [InlineData(1f, 0f)]
    public void Envelope_RisesDecaysSustainsAndReleasesInsideTheTone(float t, float level) =>
        Assert.Equal(level, new Envelope(0.1f, 0.2f, 0.5f, 0.2f).Level(t, 1f), 3);

    static int ZeroCrossings(float[] b)
    {
        int n = 0;
        for (int i = 1; i < b.Length; i++) if ((b[i - 1] < 0) != (b[i] < 0)) n++;
        return n;
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Saw)]
    public void Oscillators_RunAtTheirFrequency(Waveform wave)
    {
        var synth = new SoundSynth(Rate);
        var b = synth.Render(new Tone(wave, 440, 1f, 0.5f, new Envelope(0, 0, 1, 0)));
        Assert.Equal(Rate, b.Length);
        Assert.InRange(ZeroCrossings(b), 870, 890);
    }

    [Fact]
    public void Sweep_EndsAtItsEndFrequency()
    {
        var synth = new SoundSynth(Rate);
        var b = synth.Render(new Tone(Waveform.Sine, 200, 1f, 0.5f, new Envelope(0, 0, 1, 0)) { EndFrequency = 800 });
        var lastTenth = b[^(Rate / 10)..];
        var firstTenth = b[..(Rate / 10)];
        // An exponential sweep: about 745 Hz over the last tenth (694 to 800 Hz), 214 Hz over the first.
        Assert.InRange(ZeroCrossings(lastTenth), 145, 153);
        Assert.InRange(ZeroCrossings(firstTenth), 40, 46);
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.8f)]
    public void PulseWaves_AreCentred_WhateverTheirDuty(float duty)
    {
        var synth = new SoundSynth(Rate);
        var b = synth.Render(new Tone(Waveform.Square, 441, 1f, 0.5f, new Envelope(0, 0, 1, 0)) { Duty = duty });
        Assert.InRange(b.Average(), -0.01, 0.01);
    }

    [Fact]
    public void LowPass_DampsHighNotesMoreThanLowOnes()
    {
        var synth = new SoundSynth(Rate);
        var low = synth.Render(new Tone(Waveform.Sine, 200, 0.5f, 0.5f, new Envelope(0, 0, 1, 0)));
        var high = synth.Render(new Tone(Waveform.Sine, 8000, 0.5f, 0.5f, new Envelope(0, 0, 1, 0)));
        synth.LowPass(low, 1000);
        synth.LowPass(high, 1000);
        Assert.True(SoundSynth.Rms(low) > 0.3f);
        Assert.True(SoundSynth.Rms(high) < 0.06f);
    }

    [Fact]
    public void Noise_IsTheSameForTheSameSeed_AndDiffersForAnother()
    {
        var tone = new Tone(Waveform.Noise, 44100, 0.1f, 0.5f);
        var a = new SoundSynth(Rate, 5).Render(tone);
        var b = new SoundSynth(Rate, 5).Render(tone);
        var c = new SoundSynth(Rate, 6).Render(tone);
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    [Fact]
    public void Add_WithWrap_ContinuesPastTheEndAtTheStart()
    {
        var synth = new SoundSynth(Rate);
        var loop = new float[Rate / 2];
        synth.Add(loop, 0.4f, new Tone(Waveform.Sine, 441, 0.2f, 0.5f, new Envelope(0, 0, 1, 0)), wrap: true);
        Assert.True(SoundSynth.Peak(loop[..(Rate / 20)]) > 0.4f, "the tail should sound at the start");
        Assert.Equal(0f, SoundSynth.Peak(loop[(Rate / 10 + 10)..(Rate * 2 / 5 - 10)]));
    }

    [Fact]
    public void ToWav_WritesA16BitMonoPcmFile()
    {
        var samples = new[] { 0f, 0.5f, -0.5f, 1f, -1.5f };
        var wav = SoundSynth.ToWav(samples, 22050);
        Assert.Equal(44 + 10, wav.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(wav.Length - 8, BitConverter.ToInt32(wav, 4));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(wav, 8, 8));
        Assert.Equal(1, BitConverter.ToInt16(wav, 20));
        Assert.Equal(1, BitConverter.ToInt16(wav, 22));
        Assert.Equal(22050, BitConverter.ToInt32(wav, 24));
        Assert.Equal(16, BitConverter.ToInt16(wav, 34));
        Assert.Equal(10, BitConverter.ToInt32(wav, 40));
        var pcm = Enumerable.Range(0, 5).Select(i => BitConverter.ToInt16(wav, 44 + 2 * i)).ToArray();
        Assert.Equal(new short[] { 0, 16384, -16384, 32767, -32768 }, pcm);
    }

    [Fact]
    public void SoftClip_KeepsQuietSamples_AndBendsLoudOnesBelowOne()
    {
        var b = new[] { 0.3f, -0.6f, 0.9f, 3f, -10f };
        SoundSynth.SoftClip(b, 0.7f);
        Assert.Equal(0.3f, b[0]);
        Assert.Equal(-0.6f, b[1]);
        Assert.InRange(b[2], 0.7f, 0.9f);
        Assert.InRange(b[3], 0.9f, 1f);
        Assert.InRange(b[4], -1f, -0.9f);
    }

    [Fact]
    public void SongBuilder_LoopsAWholeNumberOfSteps_AndRefusesPatternsThatDrift()
    {
        var song = new SongBuilder(new SoundSynth(Rate), bpm: 120, bars: 2);
        Assert.Equal(32, song.Steps);
        Assert.Equal(4f, song.Seconds, 3);
        Assert.Throws<FormatException>(() => song.Part("C4 D4 E4", Waveform.Sine, 0.5f, Envelope.Blip));
        song.Part("C4 - . E4", Waveform.Sine, 0.5f, Envelope.Blip).Drums("X . x .", Drum.Kick, 0.5f);
        var loop = song.Build(0.6f);
        Assert.Equal(0.6f, SoundSynth.Peak(loop), 3);
    }
}
