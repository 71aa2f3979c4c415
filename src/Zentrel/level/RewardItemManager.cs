using System.Collections;
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Progress;

namespace Zentrel;

/// <summary>Kinds of reward the board can offer; only parking-space skins are placed.</summary>
public enum RewardType
{
    ParkingSpace = 0,
    DrawLineFX = 1,
}

/// <summary>
/// On some new levels, a preview of a parking-space skin the player does not own sits on the level's first space;
/// the car that drives onto it finds the skin and the new-item page offers it for a video. Decided anew at every level
/// start, found at most once. The trigger is the collider on the manager's own object. Main thread only.
/// </summary>
public sealed class RewardItemManager : Singleton<RewardItemManager>
{
    /// <summary>Seconds between the find and the preview disappearing.</summary>
    public const float HideDelay = 0.1f;

    Collider? itemCollider;
    GameObject? itemModel;
    Pool? itemPool;
    ParticleSystem? glow;
    RewardType rewardType = RewardType.ParkingSpace;
    int rewardId = -1;
    bool getted;
    int elementGroup;

    /// <summary>Id of the skin on offer in this level, or −1.</summary>
    public int RewardId => rewardId;

    public RewardType RewardType => rewardType;

    /// <summary>The skin was found in this level.</summary>
    public bool Getted => getted;

    /// <summary>Group of the space the preview sits on.</summary>
    public int ElementGroup => elementGroup;

    /// <summary>The preview is on the board, waiting to be found.</summary>
    public bool IsOffered => itemCollider is { Enabled: true };

    /// <summary>The preview model shown (null when none was taken yet).</summary>
    public GameObject? ItemModel => itemModel;

    protected override void Awake()
    {
        itemCollider = GetComponent<Collider>();
        if (itemCollider != null) itemCollider.Enabled = false;
        glow = GetComponentInChildren<ParticleSystem>(includeInactive: true);
        glow?.Stop(clear: true);
    }

    /// <summary>Decides the reward of the level just spawned (after the obstacles, before the cars) and places it.</summary>
    public void Init()
    {
        getted = false;
        if (itemCollider != null) itemCollider.Enabled = false;
        HideModel();
        // The last level's sparkle goes with its preview, even when this level shows none.
        glow?.Stop(clear: true);
        StopAllCoroutines();

        var record = RecordManager.RecordData;
        rewardId = record.RandomGetLockParkingSpaceId();
        int level = GameController.CurLevelIndex + 1;
        int interval = GameController.GameDefine.ShowRewardItemInterval;
        if (interval <= 0 || level % interval != 0) return;
        // A level from a code (a shared level, or one tried out in the editor) is no level of the sequence.
        if (GameController.IsCodeLevel) return;
        // Only a level played for the first time.
        if (record.LevelRecords.Count >= level) return;
        if (rewardId < 0) return;
        // Taking the skin costs a video on the new-item page.
        if (!AdsManager.IsRewardVideoReady()) return;

        var spaces = LevelObjectsSpawner.ParkingSpaceControllers;
        if (spaces.Count == 0) return;
        var space = spaces[0];
        elementGroup = (int)space.ElementGroup;
        if (elementGroup > 3) return;

        var skin = GameController.LevelDatabase.GetParkingSpaceFromId(rewardId);
        var models = GameController.LevelDatabase.ParkingSpaceModels;
        if (skin == null || models.Count == 0) return;
        itemPool = LevelPoolHandler.GetNormalPrefabPool(models[Math.Min(elementGroup, models.Count - 1)]);
        if (itemPool == null) return;

        if (itemCollider != null) itemCollider.Enabled = true;
        itemModel = itemPool.Take(Transform);
        itemModel.Transform.LocalPosition = Vector3.Zero;
        itemModel.Transform.LocalRotation = Quaternion.Identity;
        if (elementGroup < skin.Textures.Length) itemModel.GetComponent<ParkingSpaceModel>()?.Init(skin.Textures[elementGroup]);
        // The preview covers the space, mark and all: it carries the group's mark itself, on its top.
        // Measured without the mark a pooled model may still carry from an earlier level.
        ColorBlindMarks.Find(itemModel.Transform)?.SetActive(false);
        float top = ColorBlindMarks.RoofHeight(itemModel.Transform, itemModel);
        ColorBlindMarks.Apply(itemModel.Transform, (ElementGroup)elementGroup, top + 0.01f, car: false);
        Transform.Position = space.Transform.Position;
        Transform.Rotation = space.Transform.Rotation;
        glow?.Play();
    }

    /// <summary>Shows or hides the preview's mark as the preference now says (the space's own lies under the preview).</summary>
    public void RefreshColorBlindMark()
    {
        if (itemModel == null) return;
        ColorBlindMarks.Find(itemModel.Transform)?.SetActive(ColorBlindMarks.Enabled);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (getted || itemCollider is not { Enabled: true }) return;
        getted = true;
        itemCollider.Enabled = false;
        glow?.Stop();
        StartCoroutine(HideAfterDelay());

        var screen = Vector2.Zero;
        var camera = CameraController.MainCamera ?? Camera.Main;
        if (camera != null)
        {
            var s = camera.WorldToScreenPoint(Transform.Position);
            screen = new Vector2(s.X, s.Y);
        }
        UIController.Open<NewItemPage>(UIPageId.NewItem)?.FindNewParkSpace(elementGroup, rewardId, screen);
    }

    IEnumerator HideAfterDelay()
    {
        // Real time: the new-item page freezes the level as it opens.
        yield return new WaitForSecondsRealtime(HideDelay);
        HideModel();
    }

    void HideModel()
    {
        if (itemModel == null) return;
        // Back to its pool, not merely hidden, so every level does not take another model.
        if (itemPool != null && itemModel.ActiveSelf) itemPool.Return(itemModel);
        else itemModel.SetActive(false);
        itemModel = null;
    }
}
