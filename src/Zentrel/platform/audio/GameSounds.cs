using Zentrel.Engine;

namespace Zentrel;

/// <summary>
/// The game's sound set, synthesised in code: the sound effects by the names the game plays them and the music
/// tracks. Each recipe has its own noise seed, so every clip is the same on every run. Clips are built on first use.
/// </summary>
public static partial class GameSounds
{
    /// <summary>Sample rate of every game clip.</summary>
    public const int SampleRate = 44100;

    /// <summary>Loudest sample of a sound effect; music is quieter so effects sit on top of it.</summary>
    public const float EffectPeak = 0.8f;
    public const float MusicPeak = 0.6f;

    public const string Crash = "Crash";
    public const string Arrive = "Arrive";
    public const string Cheers = "Cheers";
    public const string Choose = "Choose";
    public const string Switch = "Switch";
    public const string Unlock = "Unlock";
    public const string UnlockResult = "UnlockResult";
    public const string Twinkle = "Twinkle";
    public const string Click = "Click";
    public const string ClickNegative = "ClickNegative";
    public const string CoinCollect = "CoinCollect";
    public const string KeyCollect = "KeyCollect";
    public const string CheersStar = "CheersStar";
    public const string Percentage = "Percentage";
    public const string GetReward = "GetReward";

    /// <summary>A lottery box bursting open.</summary>
    public const string BoxOpen = "BoxOpen";

    /// <summary>The needle of the extra-coin wheel passing a peg.</summary>
    public const string WheelTick = "WheelTick";

    /// <summary>A soft pencil scratch while a path is drawn.</summary>
    public const string DrawTick = "DrawTick";

    /// <summary>A car horn, for cars whose crash should sound different from the default thud.</summary>
    public const string Honk = "Honk";

    /// <summary>The cheerful level track: melody, bass, ukulele-like chords and drums.</summary>
    public const string MusicSunny = "MusicSunny";

    /// <summary>The laid-back garage track: electric-piano chords, walking bass, brushed drums.</summary>
    public const string MusicGarage = "MusicGarage";

    /// <summary>A brisk second level track: marimba arpeggios and a four-on-the-floor beat.</summary>
    public const string MusicBreeze = "MusicBreeze";

    /// <summary>Every sound effect, in the order the game's sound set lists them (the game's own names first).</summary>
    public static readonly string[] Effects =
    {
        Crash, Arrive, Cheers, Choose, Switch, Unlock, UnlockResult, Twinkle, Click, ClickNegative, CoinCollect,
        KeyCollect, CheersStar, Percentage, GetReward, BoxOpen, WheelTick, DrawTick, Honk,
    };

    /// <summary>Every music track; the level flow cycles through them.</summary>
    public static readonly string[] Music = { MusicSunny, MusicBreeze, MusicGarage };

    /// <summary>Registers every clip of the set in <paramref name="audio"/> unless it already has them (the game builds the engine, the audio controller makes sure).</summary>
    public static void Install(AudioService audio)
    {
        if (!audio.HasClip(Effects[0])) RegisterAll(audio);
    }

    /// <summary>Registers every clip with <paramref name="audio"/> as a recipe (nothing is synthesised yet).</summary>
    public static void RegisterAll(AudioService audio)
    {
        foreach (var name in Effects) { var n = name; audio.Register(n, () => Build(n)); }
        foreach (var name in Music) { var n = name; audio.Register(n, () => Build(n)); }
    }

    /// <summary>Synthesises the clip <paramref name="name"/>.</summary>
    public static AudioClip Build(string name)
    {
        var synth = new SoundSynth(SampleRate, (uint)Animator.StringToHash(name) | 1u);
        float[] samples = name switch
        {
            Crash => MakeCrash(synth),
            Arrive => MakeArrive(synth),
            Cheers => MakeCheers(synth),
            Choose => MakeChoose(synth),
            Switch => MakeSwitch(synth),
            Unlock => MakeUnlock(synth),
            UnlockResult => MakeUnlockResult(synth),
            Twinkle => MakeTwinkle(synth),
            Click => MakeClick(synth),
            ClickNegative => MakeClickNegative(synth),
            CoinCollect => MakeCoinCollect(synth),
            KeyCollect => MakeKeyCollect(synth),
            CheersStar => MakeCheersStar(synth),
            Percentage => MakePercentage(synth),
            GetReward => MakeGetReward(synth),
            BoxOpen => MakeBoxOpen(synth),
            WheelTick => MakeWheelTick(synth),
            DrawTick => MakeDrawTick(synth),
            Honk => MakeHonk(synth),
            MusicSunny => MakeSunny(synth),
            MusicGarage => MakeGarage(synth),
            MusicBreeze => MakeBreeze(synth),
            _ => throw new ArgumentException($"No game sound named '{name}'", nameof(name)),
        };
        return new AudioClip(name, samples, SampleRate);
    }

    static float[] Finish(SoundSynth s, float[] b, float peak = EffectPeak)
    {
        s.HighPass(b, 25);
        s.FadeEdges(b, 0.002f);
        SoundSynth.Normalize(b, peak);
        return b;
    }

    static float N(string note) => SoundSynth.Note(note);
}
