namespace Zentrel;

/// <summary>Where the emulated host's rewarded video stands.</summary>
public enum MockVideoState
{
    /// <summary>Nothing on screen.</summary>
    Idle,

    /// <summary>The video plays; its countdown runs.</summary>
    Playing,

    /// <summary>The countdown ran to the end: the reward was earned and the video waits to be closed.</summary>
    Rewarded,
}

/// <summary>
/// The emulated host's rewarded video as a state machine, apart from its screen: Idle → Playing (countdown) →
/// Rewarded when the countdown runs out → Idle when closed. Closing while it plays earns nothing. Main thread.
/// </summary>
public sealed class MockRewardVideo
{
    /// <summary>Seconds the reward screen stays up before it closes itself.</summary>
    public const float RewardedScreenSeconds = 1.5f;

    float rewardedFor;

    public MockVideoState State { get; private set; }

    /// <summary>Scene id of the video on screen, or empty.</summary>
    public string SceneId { get; private set; } = string.Empty;

    /// <summary>Length of the video on screen, in seconds.</summary>
    public float Duration { get; private set; }

    /// <summary>Share of the video played, 0 to 1.</summary>
    public float Progress => Duration <= 0f ? (State == MockVideoState.Playing ? 0f : 1f) : 1f - Remaining / Duration;

    /// <summary>Seconds left on the countdown (0 once rewarded).</summary>
    public float Remaining { get; private set; }

    /// <summary>Whole seconds shown on the countdown (rounded up).</summary>
    public int CountdownSeconds => (int)MathF.Ceiling(Remaining);

    public bool IsShowing => State != MockVideoState.Idle;

    /// <summary>Starts a video of <paramref name="seconds"/>; a video already on screen is replaced and earns nothing.</summary>
    public void Start(string sceneId, float seconds)
    {
        SceneId = sceneId;
        Remaining = MathF.Max(0f, seconds);
        Duration = Remaining;
        rewardedFor = 0f;
        State = MockVideoState.Playing;
    }

    /// <summary>Advances by <paramref name="seconds"/> of real time; true exactly once, on the step the countdown runs out.</summary>
    public bool Tick(float seconds)
    {
        switch (State)
        {
            case MockVideoState.Playing:
                Remaining -= seconds;
                if (Remaining > 0f) return false;
                Remaining = 0f;
                State = MockVideoState.Rewarded;
                return true;
            case MockVideoState.Rewarded:
                rewardedFor += seconds;
                if (rewardedFor >= RewardedScreenSeconds) Close();
                return false;
            default:
                return false;
        }
    }

    /// <summary>The close button: before the end the video earns nothing; afterwards it just goes away.</summary>
    public void Close()
    {
        State = MockVideoState.Idle;
        SceneId = string.Empty;
        Remaining = 0f;
    }
}
