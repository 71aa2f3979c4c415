using Zentrel.Engine;

namespace Zentrel;

/// <summary>
/// The emulated host's full-screen rewarded video: runs the <see cref="MockRewardVideo"/> countdown on real time
/// (a page that froze the game with time scale 0 does not stop the video) and, when it runs to the end, sends
/// "OnRewardVideoWatched" to the scene object "AdsGooglePlayHandler" for the next frame. Main thread.
/// </summary>
public sealed class MockRewardVideoScreen : Component
{
    /// <summary>Name of the screen's scene object.</summary>
    public const string ObjectName = "HostRewardVideo";

    /// <summary>Receiver of the reward message.</summary>
    public const string RewardReceiver = "AdsGooglePlayHandler";

    public MockRewardVideo Video { get; } = new();

    /// <summary>Raised when the screen opens or closes, so its visuals can follow.</summary>
    public event Action? Changed;

    /// <summary>Starts a video for <paramref name="sceneId"/> of <paramref name="seconds"/> real seconds.</summary>
    public void Play(string sceneId, float seconds)
    {
        Video.Start(sceneId, seconds);
        Log.Info($"Host: rewarded video '{sceneId}' plays for {seconds:0.#} s");
        Changed?.Invoke();
    }

    /// <summary>The close button.</summary>
    public void Close()
    {
        if (!Video.IsShowing) return;
        if (Video.State == MockVideoState.Playing) Log.Info($"Host: rewarded video '{Video.SceneId}' closed early, no reward");
        Video.Close();
        Changed?.Invoke();
    }

    protected override void Update()
    {
        if (!Video.IsShowing) return;
        string scene = Video.SceneId;
        if (Video.Tick(Time.UnscaledDeltaTime))
        {
            Log.Info($"Host: rewarded video '{scene}' watched to the end");
            HostBridge.SendMessage(GameEngine.Current, RewardReceiver, HostNames.RewardVideoWatched);
        }
        if (!Video.IsShowing) Changed?.Invoke();
    }
}
