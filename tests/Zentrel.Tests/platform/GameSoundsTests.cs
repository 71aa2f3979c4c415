/*
 * Checks the clips GameSounds builds: that the game registers them, that effects are short,
 * audible and start and end near silence, and that music loops without a jump. Apart from the
 * registration test, which builds the whole game on a headless host, the tests call
 * GameSounds.Build directly and measure the returned samples. The Effects table supplies the
 * longest length allowed for each effect and is itself compared with the game's own list.
 */
using Zentrel;
using Zentrel.Engine;

namespace Zentrel.Tests.Platform;

public class GameSoundsTests
{
    [Fact]
    public void The_game_registers_its_whole_sound_set_in_the_engine_it_builds()
    {
        using var host = new HeadlessHost();
        // An empty argument list starts the game with its default options.
        GameBoot.Build(host.Engine, CommandLine.Parse(Array.Empty<string>()));
        foreach (var name in GameSounds.Effects.Concat(GameSounds.Music)) Assert.True(host.Engine.Audio.HasClip(name), name);
    }

    /// <summary>
    /// Each row holds an effect and its greatest length in seconds. An effect added to GameSounds
    /// without a row here fails TheListOfEffects_CoversTheTestedOnes_AndTheGamesNames.
    /// </summary>
    public static TheoryData<string, float> Effects => new()
    {
        // Clips played in quick succession must be over before the next one.
        { GameSounds.Unlock, 0.06f },        // garage roulette steps, from 0.02 s apart
        { GameSounds.Percentage, 0.08f },    // progress board steps, 0.08 s apart
        { GameSounds.WheelTick, 0.05f },
        { GameSounds.DrawTick, 0.1f },
        { GameSounds.Click, 0.08f },
        { GameSounds.Choose, 0.15f },
        { GameSounds.Switch, 0.2f },
        { GameSounds.ClickNegative, 0.3f },
        { GameSounds.CoinCollect, 0.5f },
        { GameSounds.KeyCollect, 0.6f },
        { GameSounds.Crash, 0.7f },
        { GameSounds.Honk, 0.5f },
        { GameSounds.Arrive, 0.8f },
        { GameSounds.Twinkle, 0.6f },
        { GameSounds.CheersStar, 0.8f },      // one per star, 1 s apart
        { GameSounds.GetReward, 1f },
        { GameSounds.BoxOpen, 0.8f },
        { GameSounds.UnlockResult, 1.5f },
        { GameSounds.Cheers, 2f },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void EachEffect_IsShort_AudibleAndUnclipped(string name, float longest)
    {
        var clip = GameSounds.Build(name);
        Assert.Equal(name, clip.Name);
        Assert.InRange(clip.Length, 0.02f, longest);
        // The lower bound catches clips too faint to hear, and the upper one keeps headroom below
        // full scale at 1.
        Assert.InRange(clip.Peak, 0.3f, 0.9f);
        Assert.True(SoundSynth.Rms(clip.Samples) > 0.02f, $"{name} is nearly silent");
        // The average must stay near zero, since a constant offset would use up headroom without
        // being heard.
        Assert.InRange(clip.Samples.Average(), -0.01, 0.01);
        // Starts and ends at rest, so playing it does not click.
        Assert.True(MathF.Abs(clip.Samples[0]) < 0.01f && MathF.Abs(clip.Samples[^1]) < 0.01f);
    }

    [Fact]
    public void TheListOfEffects_CoversTheTestedOnes_AndTheGamesNames()
    {
        // Both sides are sorted, so only the names count here, not their order.
        Assert.Equal(Effects.Select(r => (string)r[0]).OrderBy(n => n), GameSounds.Effects.OrderBy(n => n));
        string[] gameNames = { "Crash", "Arrive", "Cheers", "Choose", "Switch", "Unlock", "UnlockResult", "Twinkle", "Click",
            "ClickNegative", "CoinCollect", "KeyCollect", "CheersStar", "Percentage", "GetReward" };
        // Order does matter in this check: the fifteen names must come first and in this sequence.
        // Further effects such as WheelTick or Honk may only follow them.
        Assert.Equal(gameNames, GameSounds.Effects[..gameNames.Length]);
    }

    [Theory]
    [InlineData(GameSounds.MusicSunny)]
    [InlineData(GameSounds.MusicBreeze)]
    [InlineData(GameSounds.MusicGarage)]
    public void MusicTracks_AreShortSeamlessLoops_BelowTheEffects(string name)
    {
        var clip = GameSounds.Build(name);
        Assert.InRange(clip.Length, 10f, 25f);
        // The ceiling is the effects' own peak constant, so music stays within their level if that
        // constant changes.
        Assert.InRange(clip.Peak, 0.4f, GameSounds.EffectPeak);
        Assert.True(SoundSynth.Rms(clip.Samples) > 0.05f);
        // The end flows into the start: no jump bigger than the track's own sample-to-sample steps.
        var s = clip.Samples;
        float biggestStep = 0;
        // Finds the largest step between neighbouring samples. For 0, 0.2, 0.1 that is 0.2, and
        // the seam from 0.1 back to 0 is 0.1, so that loop would pass.
        for (int i = 1; i < s.Length; i++) biggestStep = MathF.Max(biggestStep, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(MathF.Abs(s[0] - s[^1]) <= biggestStep, $"seam {MathF.Abs(s[0] - s[^1])} > {biggestStep}");
    }

    [Fact]
    public void Clips_AreTheSameOnEveryBuild()
    {
        // Two separate builds are compared sample by sample, so noise drawn from an unseeded
        // random source would fail here.
        Assert.Equal(GameSounds.Build(GameSounds.Crash).Samples, GameSounds.Build(GameSounds.Crash).Samples);
        Assert.Equal(GameSounds.Build(GameSounds.Cheers).Samples, GameSounds.Build(GameSounds.Cheers).Samples);
    }

    /// <summary>
    /// Assert.Throws wants exactly ArgumentException; a derived type would fail the test.
    /// </summary>
    [Fact]
    public void UnknownNames_AreRefused() => Assert.Throws<ArgumentException>(() => GameSounds.Build("Kaboom"));
}
