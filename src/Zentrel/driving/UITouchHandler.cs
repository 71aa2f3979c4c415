using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.UI;

namespace Zentrel;

/// <summary>
/// Takes the player's touches on the playing field (it sits on an interface element covering the field): a new touch
/// goes to the vehicle or start point under it, and that touch's moves and end go to the same vehicle, so several
/// fingers draw several vehicles at once. Touches are keyed by their pointer index (the mouse is 0). Also watches for
/// an idle player ("OnNoResponse" after 2 s without a touch) and counts start-point resets ("OnResetCar").
/// Main thread only.
/// </summary>
public sealed class UITouchHandler : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>Seconds without a touch before "OnNoResponse" is sent.</summary>
    public const float NoResponseSeconds = 2f;

    /// <summary>The idle timer wraps to 0 here, seconds.</summary>
    public const float NoResponseWrapSeconds = 90f;

    /// <summary>Milliseconds of the vibration of a touch on a vehicle or a start point.</summary>
    public const long TouchVibrateMs = 20;

    readonly Dictionary<int, MovableController> movableControllers = new();
    float noResponseTime;

    sealed class Counts
    {
        public int ResetTimes;
        public bool IsNoResponseMessageSend;
    }

    static Counts C => GameContext.Current.Get<Counts>();

    static int HitMask => (1 << GameLayers.Movable) | (1 << StartPointController.Layer);

    /// <summary>Start points touched since the handler was last enabled.</summary>
    public static int ResetTimes => C.ResetTimes;

    /// <summary>Whether "OnNoResponse" was sent and not re-armed by a touch.</summary>
    public static bool IsNoResponseMessageSend => C.IsNoResponseMessageSend;

    /// <summary>Seconds since the last touch activity.</summary>
    public float NoResponseTime => noResponseTime;

    /// <summary>The vehicle a touch key is drawing, or null.</summary>
    public MovableController? ControllerOf(int key) => movableControllers.GetValueOrDefault(key);

    /// <summary>Number of touches currently drawing a vehicle.</summary>
    public int ActiveTouches => movableControllers.Count;

    protected override void OnEnable()
    {
        noResponseTime = 0f;
        C.ResetTimes = 0;
        C.IsNoResponseMessageSend = false;
    }

    void Touched()
    {
        noResponseTime = 0f;
        C.IsNoResponseMessageSend = false;
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData e)
    {
        Touched();
        if (movableControllers.ContainsKey(e.PointerId)) return;
        CheckHitMovable(e.PointerId, e.Position);
    }

    void IDragHandler.OnDrag(PointerEventData e)
    {
        Touched();
        if (movableControllers.TryGetValue(e.PointerId, out var car)) car.OnDrag(e.Position);
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData e)
    {
        Touched();
        if (!movableControllers.TryGetValue(e.PointerId, out var car)) return;
        movableControllers.Remove(e.PointerId);
        car.OnPointerUp();
    }

    /// <summary>
    /// Gives touch <paramref name="key"/> at <paramref name="screen"/> (pixels) to the vehicle under it (not a van), or
    /// resets through the start point under it; anything else is ignored.
    /// </summary>
    public void CheckHitMovable(int key, Vector2 screen)
    {
        var camera = CameraController.MainCamera ?? Camera.Main;
        if (camera == null) return;
        var ray = camera.ScreenPointToRay(screen);
        if (!Physics.Raycast(ray, out var hit, MovableController.RayReach, HitMask)) return;

        var car = hit.Collider.GetComponentInParent<MovableController>();
        if (car != null)
        {
            if (car.ElementType == ElementType.Van) return;
            movableControllers[key] = car;
            car.OnPointerDown(screen);
            GameController.IsCarTouched = true;
            DrivingFeedback.Vibrate(TouchVibrateMs);
            Messenger.Broadcast(GameEvent.ON_TOUCH_CAR);
            return;
        }
        var point = hit.Collider.GetComponentInParent<StartPointController>();
        if (point == null || point.MovableController == null || point.MovableController.ElementType == ElementType.Van) return;
        point.OnHit();
        C.ResetTimes++;
        Messenger.Broadcast(GameEvent.ON_TOUCH_START_POINT);
        Messenger.Broadcast(GameEvent.ON_RESET_CAR, C.ResetTimes);
        DrivingFeedback.Vibrate(TouchVibrateMs);
    }

    protected override void Update()
    {
        if (Input.TouchCount > 0)
        {
            noResponseTime = 0f;
            return;
        }
        noResponseTime += Time.DeltaTime;
        if (noResponseTime >= NoResponseSeconds && !C.IsNoResponseMessageSend)
        {
            Messenger.Broadcast(GameEvent.ON_NO_RESPONSE);
            C.IsNoResponseMessageSend = true;
        }
        if (noResponseTime >= NoResponseWrapSeconds) noResponseTime = 0f;
    }

    /// <summary>Builds the playing-field element: a root canvas below every page with one invisible, stretched raycast target carrying the handler.</summary>
    public static UITouchHandler CreateField()
    {
        var canvas = UIFactory.CreateCanvas("TouchField", sortOrder: -100);
        var img = UIFactory.CreateImage("Field", canvas.Transform, null, new Color(0f, 0f, 0f, 0f));
        img.RectTransform.Stretch();
        img.RaycastTarget = true;
        return img.GameObject.AddComponent<UITouchHandler>();
    }
}
