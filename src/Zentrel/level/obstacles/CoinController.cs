using Zentrel.Engine;
using Zentrel.Progress;

namespace Zentrel;

/// <summary>
/// A coin, collected once by a vehicle touching it (one coin on the record) and taken back if the attempt is reset.
/// Extra coins of the coin shower are dropped from above and fall to the ground. Main thread only.
/// </summary>
public sealed class CoinController : ObstacleController
{
    /// <summary>Name of the animator bool that plays the pick-up.</summary>
    public const string CollectParameter = "Collect";

    /// <summary>Fall speed of a dropped coin, world units per second.</summary>
    public const float FallSpeed = 5f;

    readonly int collectTriggerId = Animator.StringToHash(CollectParameter);

    /// <summary>The coin model's animator.</summary>
    public Animator? animator;

    /// <summary>The pick-up sparkle.</summary>
    public ParticleSystem? collectParticle;

    sealed class Counters
    {
        public int Total, Getted;
    }

    static Counters C => GameContext.Current.Get<Counters>();

    /// <summary>Coins placed by the level (extra coins excluded).</summary>
    public static int TotalCount { get => C.Total; set => C.Total = value; }

    /// <summary>Coins collected in this attempt, extra coins included.</summary>
    public static int GettedCount { get => C.Getted; set => C.Getted = value; }

    /// <summary>This coin was collected in this attempt.</summary>
    public bool Getted { get; private set; }

    public override void Init(ObstacleData data)
    {
        base.Init(data);
        // A placed coin starts the level's count afresh; an extra coin dropped mid-level keeps what was collected.
        if (data.obstacle != null)
        {
            GettedCount = 0;
            TotalCount++;
            Reset();
        }
    }

    protected override void Update()
    {
        var p = Transform.Position;
        if (p.Y <= 0f) return;
        // Falling in the coin's own down direction; stopped at the ground rather than a frame's step below it.
        var down = -Transform.Up * (FallSpeed * Time.DeltaTime);
        var next = p + down;
        if (next.Y < 0f) next.Y = 0f;
        Transform.Position = next;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (Getted || !IsVehicle(other)) return;
        Getted = true;
        animator?.SetBool(collectTriggerId, true);
        collectParticle?.Play();
        RecordManager.RecordData.AddCoin(1);
        GettedCount++;
        BoardFeedback.Play(AudioController.Sounds.CoinCollect, 20);
    }

    /// <summary>Back in place and collectable; the first coin reset takes this attempt's coins off the record.</summary>
    public override void Reset()
    {
        base.Reset();
        Getted = false;
        if (GettedCount != 0)
        {
            RecordManager.RecordData.AddCoin(-GettedCount);
            GettedCount = 0;
        }
        animator?.SetBool(collectTriggerId, false);
        collectParticle?.Stop(clear: true);
    }
}
