/*
 * Checks the sound, music and vibration switches by acting through the AudioController statics and
 * reading back what the engine's audio, the Vibrator and PlayerPrefs recorded. Most tests take
 * their engine from Started, which touches the controller and runs one frame before the test acts.
 * The returning-player test builds its own harness, because its stored preference has to be
 * written before the controller is first touched. Controller, vibrator and preferences are reached
 * through statics, so the class joins the ProcessWide.Services collection, whose tests xUnit does
 * not run in parallel with each other.
 */
using Zentrel.Engine;

namespace Zentrel.Tests.Platform;

[Collection(ProcessWide.Services)]
public class AudioControllerTests
{
    static PlatformHarness Started(Action<string>? prepare = null)
    {
        var h = new PlatformHarness(PlatformTarget.Desktop, prepareDataFolder: prepare);
        // The value is discarded because the read is made for its effect; the frame after it lets
        // the engine run once before a test looks at anything.
        _ = AudioController.Instance;
        h.Host.Frames(1);
        return h;
    }

    [Fact]
    public void ANewPlayer_HearsEffectsAndFeelsVibrations_ButHearsNoMusic()
    {
        using var h = Started();
        Assert.True(AudioController.SoundEnabled);
        Assert.False(AudioController.MusicEnabled);
        Assert.True(AudioController.VibrateEnabled);
        Assert.False(h.Engine.Audio.IsMusicPlaying);

        AudioController.PlaySound(AudioController.Sounds.Click);
        AudioController.Vibrate(20);
        Assert.True(h.Engine.Audio.WasPlayed("Click"));
        Assert.Equal(1, Vibrator.Requests);
        Assert.Equal(20, Vibrator.LastMilliseconds);
    }

    [Fact]
    public void TheSoundSet_NamesFifteenClipsTheEngineHas_AndSeveralTracks()
    {
        using var h = Started();
        // Reflection picks up the public properties of SoundSet, so a sixteenth clip name fails
        // the count until the number here is raised. Passing the name as the assertion message
        // tells which clip is missing.
        var names = typeof(SoundSet).GetProperties().Select(p => (string?)p.GetValue(AudioController.Sounds)).ToList();
        Assert.Equal(15, names.Count);
        Assert.All(names, n => Assert.True(h.Engine.Audio.HasClip(n!), n));
        Assert.True(AudioController.Musics.Count >= 2);
        Assert.All(AudioController.Musics, m => Assert.True(h.Engine.Audio.HasClip(m), m));
        Assert.InRange(AudioController.MusicIndex, 0, AudioController.Musics.Count - 1);
    }

    [Fact]
    public void SwitchesOff_SilenceTheirPart_AndAreStoredAsZeroAndOne()
    {
        using var h = Started();
        AudioController.ToggleSound(false);
        AudioController.ToggleVibrate(false);
        AudioController.PlaySound(AudioController.Sounds.Crash);
        AudioController.Vibrate(20);
        Assert.False(h.Engine.Audio.WasPlayed("Crash"));
        Assert.Equal(0, Vibrator.Requests);
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, PlayerPrefs.GetInt("sound", -1));
        Assert.Equal(0, PlayerPrefs.GetInt("vibrate", -1));

        AudioController.ToggleSound(true);
        Assert.Equal(1, PlayerPrefs.GetInt("sound", -1));
        AudioController.PlaySound(null);
        AudioController.PlaySound("NoSuchClip");
        // Empty covers the whole test: the muted Crash, the null name and the unknown name must
        // all leave no entry.
        Assert.Empty(h.Engine.Audio.History);
    }

    [Fact]
    public void TrackChanges_WhileMusicIsOff_StillAdvance_SoSwitchingOnPlaysTheAdvancedTrack()
    {
        using var h = Started();
        int count = AudioController.Musics.Count;
        int start = AudioController.MusicIndex;
        AudioController.NextTrack();
        // With 3 tracks and a start at index 2 this expects (2 + 1) % 3 = 0, so the check holds
        // wherever the controller starts.
        Assert.Equal((start + 1) % count, AudioController.MusicIndex);
        Assert.False(h.Engine.Audio.IsMusicPlaying);

        AudioController.ToggleMusic(true);
        Assert.Equal(AudioController.Musics[(start + 1) % count], h.Engine.Audio.CurrentMusic);
        Assert.Equal(1, PlayerPrefs.GetInt("music"));

        AudioController.ToggleMusic(false);
        Assert.False(h.Engine.Audio.IsMusicPlaying);
    }

    [Fact]
    public void SwitchingMusicOnAgain_RestartsTheCurrentTrackFromItsBeginning()
    {
        using var h = Started(d => { });
        AudioController.ToggleMusic(true);
        // Playback has to move well away from zero first, or the final check for 0 would pass
        // without any restart.
        h.Host.Seconds(2f);
        Assert.True(h.Engine.Audio.MusicTime > 1f);
        AudioController.ToggleMusic(false);
        AudioController.ToggleMusic(true);
        Assert.Equal(0f, h.Engine.Audio.MusicTime);
    }

    [Fact]
    public void NextTrack_WrapsPastTheLastTrack()
    {
        using var h = Started();
        AudioController.MusicIndex = AudioController.Musics.Count - 1;
        AudioController.NextTrack();
        Assert.Equal(0, AudioController.MusicIndex);
    }

    [Fact]
    public void AReturningPlayerWithMusicOn_HearsMusicFromTheStart()
    {
        using var h = new PlatformHarness(PlatformTarget.Desktop);
        // Written before Instance is read, so that the setting is already stored when the
        // controller starts.
        PlayerPrefs.SetInt("music", 1);
        _ = AudioController.Instance;
        h.Host.Frames(1);
        Assert.Equal(AudioController.Musics[AudioController.MusicIndex], h.Engine.Audio.CurrentMusic);
    }
}
