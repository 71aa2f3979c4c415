using Zentrel.Engine;
using Zentrel.Progress;

namespace Zentrel;

/// <summary>
/// A parking space: the target of the vehicle of its group. Shows the skin in use (re-applied on "OnSelectParking")
/// and plays its arrival effect when its vehicle parks. Main thread only.
/// </summary>
public sealed class ParkingSpaceController : ObstacleController, ILevelParkingSpace
{
    /// <summary>The group this space serves (set by its template).</summary>
    public ElementGroup elementGroup;

    /// <summary>The renderer showing the skin's texture.</summary>
    public MeshRenderer? parkingIcon;

    /// <summary>The arrival effect.</summary>
    public ParticleSystem? particleSystem;

    int textureIndex;
    Action? updateTexture;

    public ElementGroup ElementGroup => elementGroup;

    /// <summary>Which of a skin's five textures this space shows: min(4, group).</summary>
    public int TextureIndex => textureIndex;

    /// <summary>The obstacle kind it was spawned from.</summary>
    public Obstacle? Kind => ObstacleData.obstacle;

    protected override void Awake() => textureIndex = Math.Min(4, (int)elementGroup);

    // Listens from its first activation until it is destroyed, ignoring the notice while it waits in its pool:
    // adding and removing a listener at every level start would remake the event bus's lists each time.
    protected override void OnEnable()
    {
        if (updateTexture != null) return;
        updateTexture = OnSelectParking;
        Messenger.AddListener(GameEvent.ON_SELECT_PARKING, updateTexture);
    }

    protected override void OnDestroy()
    {
        if (updateTexture != null && GameEngine.HasCurrent) Messenger.RemoveListener(GameEvent.ON_SELECT_PARKING, updateTexture);
        updateTexture = null;
    }

    void OnSelectParking()
    {
        if (IsActiveAndEnabled) UpdateTexture();
    }

    public override void Init(ObstacleData data)
    {
        UpdateTexture();
        base.Init(data);
        var p = Transform.Position;
        p.Y = GameController.LevelDatabase.ParkingSpaceHeight;
        Transform.Position = p;
        startPose = new StartPose(p, Transform.Rotation);
        RefreshColorBlindMark();
    }

    /// <summary>Shows the group's colour-blind mark in the middle of the space while the preference is on.</summary>
    public void RefreshColorBlindMark() => ColorBlindMarks.Apply(Transform, elementGroup, 0.02f, car: false);

    /// <summary>Puts the texture of the skin in use for this space's group on the icon.</summary>
    public void UpdateTexture()
    {
        if (parkingIcon == null) return;
        var skin = GameController.LevelDatabase.GetParkingSpaceFromId(RecordManager.RecordData.CurUseParkingSpaceId)
                   ?? GameController.LevelDatabase.GetParkingSpaceFromId(0);
        if (skin == null || textureIndex >= skin.Textures.Length) return;
        var texture = ArtLibrary.GetTexture(skin.Textures[textureIndex]);
        var material = parkingIcon.Material;
        if (material != null && texture != null) material.MainTexture = texture;
    }

    /// <summary>Plays the arrival effect (its vehicle has parked).</summary>
    public void Finish() => particleSystem?.Play();
}
