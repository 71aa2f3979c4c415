using System.Numerics;
using Zentrel.Engine;
using Zentrel.Progress;

namespace Zentrel;

/// <summary>
/// A key, shown only on a level not finished before: collected by a vehicle (one key on the record, which holds at
/// most three) and taken back if the attempt is reset. Main thread only.
/// </summary>
/// <remarks>
/// A reset takes back only the keys this attempt actually added to the record: a key picked up while the record
/// already holds three adds nothing, so taking one back for it would cost the player a key held before the attempt.
/// </remarks>
public sealed class KeyController : ObstacleController
{
    /// <summary>Seconds of the key shrinking away when collected.</summary>
    public const float ShrinkSeconds = 0.5f;

    /// <summary>The pick-up sparkle.</summary>
    public ParticleSystem? collectParticle;

    /// <summary>The visible key model.</summary>
    public Transform? keyModel;

    bool getted;

    sealed class Counters
    {
        public int Total, Getted, AddedToRecord;
    }

    static Counters C => GameContext.Current.Get<Counters>();

    /// <summary>Keys shown in the level.</summary>
    public static int TotalCount { get => C.Total; set => C.Total = value; }

    /// <summary>Keys collected in this attempt (capped ones included: they count for the stars).</summary>
    public static int GettedCount { get => C.Getted; set => C.Getted = value; }

    /// <summary>Keys this attempt added to the record (capped ones excluded); what a reset takes back.</summary>
    public static int AddedToRecord { get => C.AddedToRecord; set => C.AddedToRecord = value; }

    /// <summary>This key was collected in this attempt.</summary>
    public bool Getted => getted;

    public override void Init(ObstacleData data)
    {
        base.Init(data);
        GettedCount = 0;
        AddedToRecord = 0;
        Reset();
        if (ShownInLevel()) TotalCount++;
    }

    static bool ShownInLevel() => RecordManager.RecordData.LevelRecords.Count < GameController.CurLevelIndex + 1;

    protected override void OnTriggerEnter(Collider other)
    {
        if (getted || !IsVehicle(other)) return;
        getted = true;
        GettedCount++;
        var record = RecordManager.RecordData;
        int before = record.KeyCount;
        record.KeyCount = before + 1;
        AddedToRecord += record.KeyCount - before;
        collectParticle?.Play();
        keyModel?.TweenScale(0f, ShrinkSeconds);
        BoardFeedback.Play(AudioController.Sounds.KeyCollect, 20);
    }

    /// <summary>Back in place; the first key reset takes this attempt's keys off the record.</summary>
    public override void Reset()
    {
        base.Reset();
        getted = false;
        if (GettedCount != 0)
        {
            var record = RecordManager.RecordData;
            record.KeyCount = Math.Max(0, record.KeyCount - AddedToRecord);
            AddedToRecord = 0;
            GettedCount = 0;
        }
        collectParticle?.Stop(clear: true);
        if (keyModel != null)
        {
            GameEngine.Current.Tweens.Kill(keyModel);
            keyModel.LocalScale = Vector3.One;
        }
        GameObject.SetActive(ShownInLevel());
    }
}
