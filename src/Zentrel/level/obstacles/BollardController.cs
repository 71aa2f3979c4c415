using System.Collections;
using Zentrel.Engine;

namespace Zentrel;

/// <summary>
/// A retractable bollard. All bollards of one group act together: down ("Stay") and passable while no car is in the
/// group's detection zones, "Detect" while a car is inside, and "Up" and solid 0.1 s after the last car has left,
/// so later cars crash into them. Main thread only.
/// </summary>
public sealed class BollardController : ObstacleController
{
    /// <summary>Animator states of the bollard model.</summary>
    public const string StayState = "Stay", DetectState = "Detect", UpState = "Up";

    /// <summary>Seconds between the last car leaving and the group rising.</summary>
    public const float UpDelay = 0.1f;

    /// <summary>Width (x and z) of a bollard's square detection zone.</summary>
    public const float ZoneSize = 1.1f;

    /// <summary>The bollard model's animator.</summary>
    public Animator? animator;

    sealed class Counts
    {
        public readonly int[] StayCarCount = new int[(int)ElementGroup.Max];
    }

    /// <summary>Cars inside the detection zones, per group value (8 groups).</summary>
    public static int[] StayCarCount => GameContext.Current.Get<Counts>().StayCarCount;

    /// <summary>The group of this bollard's kind.</summary>
    public ElementGroup Group => ObstacleData.obstacle?.ElementGroup ?? ElementGroup.Red;

    public override void Init(ObstacleData data)
    {
        base.Init(data);
        Reset();
    }

    /// <summary>Down again: routines stopped, slid back, every group's counter zeroed, passable, "Stay".</summary>
    public override void Reset()
    {
        StopAllCoroutines();
        base.Reset();
        Array.Clear(StayCarCount);
        if (itemCollider != null) itemCollider.IsTrigger = true;
        animator?.Play(StayState);
    }

    /// <summary>A car entered a detection zone of this bollard's group.</summary>
    public void OnCarEnter()
    {
        int g = (int)Group;
        if (StayCarCount[g]++ == 0) AllDetectCar();
    }

    /// <summary>A car left a detection zone of this bollard's group.</summary>
    public void OnCarExit()
    {
        int g = (int)Group;
        if (StayCarCount[g] <= 0) return;
        if (StayCarCount[g]-- == 1 && IsActiveAndEnabled) StartCoroutine(AllUp());
    }

    /// <summary>Every bollard of the group sees a car: passable, "Detect".</summary>
    public void AllDetectCar()
    {
        if (!LevelObjectsSpawner.BollardGroups.TryGetValue(Group, out var group)) { DetectCar(); return; }
        for (int i = 0; i < group.Count; i++) group[i].DetectCar();
    }

    /// <summary>Passable, "Detect".</summary>
    public void DetectCar()
    {
        if (itemCollider != null) itemCollider.IsTrigger = true;
        animator?.Play(DetectState);
    }

    /// <summary>"Up" and solid.</summary>
    public void Up()
    {
        animator?.Play(UpState);
        if (itemCollider != null) itemCollider.IsTrigger = false;
    }

    /// <summary>Waits 0.1 s, then raises every bollard of the group.</summary>
    public IEnumerator AllUp()
    {
        yield return new WaitForSeconds(UpDelay);
        if (!LevelObjectsSpawner.BollardGroups.TryGetValue(Group, out var group)) { Up(); yield break; }
        for (int i = 0; i < group.Count; i++) group[i].Up();
    }
}

/// <summary>The detection zone of a bollard, on a child object with a trigger collider: counts the cars of its group passing.</summary>
public sealed class BollardCollision : Component
{
    /// <summary>The bollard of the parent object.</summary>
    public BollardController? bollard;

    protected override void Awake() => bollard ??= GetComponentInParent<BollardController>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (bollard != null && other.GameObject.Layer == GameLayers.Movable) bollard.OnCarEnter();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (bollard != null && other.GameObject.Layer == GameLayers.Movable) bollard.OnCarExit();
    }
}
