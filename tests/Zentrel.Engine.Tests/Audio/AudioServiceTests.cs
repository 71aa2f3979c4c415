using Zentrel.Engine;

namespace Zentrel.Engine.Tests.Audio;

/// <summary>Plays a clip from its Update, as the game's components will.</summary>
public sealed class ClickOnFrame : Component
{
    public int Frame = 3;

    protected override void Update()
    {
        if (Time.FrameCount == Frame) GameEngine.Current.Audio.PlaySound("Click");
    }
}

public class AudioServiceTests
{
    static AudioClip Beep(string name, float seconds = 1f) => new(name, new float[(int)(seconds * 1000)], 1000);

    static AudioService Make()
    {
        var audio = new AudioService();
        audio.Register(Beep("Click"));
        audio.Register(Beep("Song", 2f));
        audio.Register(Beep("Other", 3f));
        return audio;
    }

    [Fact]
    public void Headless_RecordsWhatWouldBePlayed_SeveralAtOnce()
    {
        var audio = Make();
        Assert.False(audio.DeviceReady);
        Assert.True(audio.PlaySound("Click"));
        Assert.True(audio.PlaySound("Click", volume: 0.5f));
        Assert.True(audio.WasPlayed("Click"));
        Assert.Equal(2, audio.PlayCount("Click"));
        Assert.Equal(new[] { 1f, 0.5f }, audio.History.Select(e => e.Volume));
    }

    [Fact]
    public void MutedSounds_AreNeitherHeardNorRecorded()
    {
        var audio = Make();
        audio.SoundMuted = true;
        Assert.False(audio.PlaySound("Click"));
        Assert.False(audio.WasPlayed("Click"));
        Assert.Equal(0, audio.PlayCount("Click"));
        audio.SoundMuted = false;
        Assert.True(audio.PlaySound("Click"));
    }

    [Theory]
    // master, sound volume, clip volume → recorded volume
    [InlineData(1f, 1f, 1f, 1f)]
    [InlineData(0.5f, 1f, 1f, 0.5f)]
    [InlineData(0.5f, 0.5f, 0.8f, 0.2f)]
    [InlineData(2f, 1f, 3f, 1f)]
    [InlineData(1f, -1f, 1f, 0f)]
    public void Volumes_Multiply_AndStayIn0To1(float master, float sound, float clip, float heard)
    {
        var audio = Make();
        audio.MasterVolume = master;
        audio.SoundVolume = sound;
        audio.PlaySound("Click", clip);
        Assert.Equal(heard, audio.History[^1].Volume, 4);
    }

    [Fact]
    public void AMissingClip_PlaysNothing_AndWarnsOnce()
    {
        var audio = Make();
        var warnings = new List<string>();
        int thread = Environment.CurrentManagedThreadId;
        void Capture(LogType t, string m, string _) { if (t == LogType.Warning && Environment.CurrentManagedThreadId == thread) warnings.Add(m); }
        Log.MessageLogged += Capture;
        try
        {
            Assert.False(audio.PlaySound("Kaboom"));
            Assert.False(audio.PlaySound("Kaboom"));
            Assert.False(audio.PlayMusic("NoSuchSong"));
        }
        finally { Log.MessageLogged -= Capture; }
        Assert.Empty(audio.History);
        Assert.Equal(2, warnings.Count);
        Assert.Null(audio.CurrentMusic);
    }

    [Fact]
    public void Music_Switches_Loops_AndStops()
    {
        var audio = Make();
        audio.PlayMusic("Song");
        audio.Update(1.5f);
        Assert.Equal(1.5f, audio.MusicTime, 4);
        audio.Update(1f);
        Assert.Equal(0.5f, audio.MusicTime, 4);   // looped round the 2 s track
        audio.PlayMusic("Other");
        Assert.Equal("Other", audio.CurrentMusic);
        Assert.Equal(0f, audio.MusicTime);
        audio.StopMusic();
        audio.StopMusic();
        Assert.False(audio.IsMusicPlaying);
        Assert.Equal(
            new[] { (AudioEventKind.MusicStart, "Song"), (AudioEventKind.MusicStop, "Song"), (AudioEventKind.MusicStart, "Other"), (AudioEventKind.MusicStop, "Other") },
            audio.History.Select(e => (e.Kind, e.Name)));
    }

    [Fact]
    public void MusicPlayedOnce_EndsByItself()
    {
        var audio = Make();
        audio.PlayMusic("Song", loop: false);
        audio.Update(1.9f);
        Assert.True(audio.IsMusicPlaying);
        audio.Update(0.2f);
        Assert.False(audio.IsMusicPlaying);
    }

    [Fact]
    public void MutedMusic_KeepsItsPlace_Silently()
    {
        var audio = Make();
        audio.MusicMuted = true;
        audio.PlayMusic("Song", volume: 0.7f);
        audio.Update(0.5f);
        Assert.True(audio.IsMusicPlaying);
        Assert.Equal(0.5f, audio.MusicTime, 4);
        Assert.Equal(0f, audio.History[^1].Volume);
    }

    [Fact]
    public void Headless_NeverSynthesisesRecipes()
    {
        var audio = new AudioService();
        int built = 0;
        audio.Register("Lazy", () => { built++; return Beep("Lazy"); });
        Assert.True(audio.PlaySound("Lazy"));
        Assert.Equal(0, built);
        Assert.NotNull(audio.GetClip("Lazy"));
        Assert.NotNull(audio.GetClip("Lazy"));
        Assert.Equal(1, built);
    }

    [Fact]
    public void AFailingRecipe_IsReportedOnce_AndPlaysNothing()
    {
        var audio = new AudioService();
        audio.Register("Broken", () => throw new InvalidOperationException("bad recipe"));
        var errors = new List<string>();
        int thread = Environment.CurrentManagedThreadId;
        void Capture(LogType t, string m, string _) { if (t == LogType.Error && Environment.CurrentManagedThreadId == thread) errors.Add(m); }
        Log.MessageLogged += Capture;
        try
        {
            Assert.Null(audio.GetClip("Broken"));
            Assert.Null(audio.GetClip("Broken"));
        }
        finally { Log.MessageLogged -= Capture; }
        Assert.Contains("'Broken'", Assert.Single(errors));
    }

    [Fact]
    public void History_KeepsTheNewestEvents()
    {
        var audio = Make();
        for (int i = 0; i < AudioService.HistoryCapacity + 10; i++) audio.PlaySound("Click", volume: i / 1000f);
        var h = audio.History;
        Assert.Equal(AudioService.HistoryCapacity, h.Count);
        Assert.Equal(10 / 1000f, h[0].Volume, 5);
        Assert.Equal((AudioService.HistoryCapacity + 9) / 1000f, h[^1].Volume, 5);
        audio.ClearHistory();
        Assert.Empty(audio.History);
        Assert.Equal(AudioService.HistoryCapacity + 10, audio.PlayCount("Click"));
    }

    [Fact]
    public void PlayingAndUpdating_AllocateNothing()
    {
        var audio = Make();
        audio.PlayMusic("Song");
        audio.PlaySound("Click");
        // One clean window in three: the runtime may allocate once while it re-compiles hot code.
        long best = long.MaxValue;
        for (int round = 0; round < 3 && best != 0; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 1000; i++)
            {
                audio.PlaySound("Click");
                audio.Update(1 / 60f);
            }
            best = Math.Min(best, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, best);
    }

    [Fact]
    public void TheEngine_HasNoSoundsOfItsOwn_AndStampsTheFrameOfARegisteredOne()
    {
        using var host = new HeadlessHost();
        var audio = host.Engine.Audio;
        Assert.False(audio.HasClip("Click"));
        audio.Register("Click", () => Beep("Click", 0.1f));
        new GameObject("Button").AddComponent<ClickOnFrame>();
        host.Frames(6);
        var click = Assert.Single(audio.History);
        Assert.Equal((AudioEventKind.Sound, "Click", 3), (click.Kind, click.Name, click.Frame));
    }

    [Fact]
    public void TheEngine_AdvancesMusicOnUnscaledTime()
    {
        using var host = new HeadlessHost();
        var audio = host.Engine.Audio;
        audio.Register(Beep("Song", 10f));
        audio.PlayMusic("Song");
        Time.TimeScale = 0;
        host.Frames(30);
        Assert.Equal(0.5f, audio.MusicTime, 2);
    }
}
