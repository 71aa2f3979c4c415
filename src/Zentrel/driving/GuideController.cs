using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.UI;
using Zentrel.Progress;

namespace Zentrel;

/// <summary>
/// Nudges an idle player (the touch handler's "OnNoResponse"): in the first level a hand drags from the first car
/// towards the first parking space; once a vehicle has stopped short or crashed, a hand taps that vehicle's start
/// point (once per installation); each with a pulsing text. Touching a car or a start point hides it. Each hint
/// shows at most once per enabling of the main page.
/// </summary>
public sealed class GuideController : Component
{
    /// <summary>Where the drawing hand sits from the first car, and where it taps above a start point (canvas units).</summary>
    public static readonly Vector2 DrawHandOffset = new(50, -20), StartPointHandOffset = new(0, 100);

    public RectTransform? drawHand;
    public RectTransform? startPointHand;
    public RectTransform? guideTextTrans;
    public LocalizedText? guideText;
    public Tween? drawHandAnim, startPointHandAnim, textAnim;
    public bool drawGuideShowed;
    public bool startPointGuideShowed;

    Action? onNoResponse, onHide;

    /// <summary>Builds the hands and the text holder under <paramref name="root"/> (a stretched element of the main page).</summary>
    public void Build(RectTransform root)
    {
        var hand = PageKit.Icon(root.Transform, "DrawHand", "hand", 170);
        drawHand = hand.RectTransform;
        var tap = PageKit.Icon(root.Transform, "StartPointHand", "hand", 170);
        startPointHand = tap.RectTransform;
        var pill = UIFactory.CreateImage("GuideText", root.Transform, PageKit.Sprite("pill"), new Color(0.12f, 0.16f, 0.3f, 0.72f), new Vector2(900, 112));
        pill.Type = ImageType.Sliced;
        pill.RaycastTarget = false;
        pill.Place(PageKit.Bottom, new Vector2(0, 330));
        guideTextTrans = pill.RectTransform;
        guideText = PageKit.Label(pill.Transform, "Text", "Tip", 46, Color.White, Vector2.One);
        guideText.Text.RectTransform.Stretch(36, 10, 36, 10);
        guideText.Text.Wrap = false;
    }

    protected override void Awake()
    {
        onNoResponse = OnNoResponse;
        onHide = HideGuide;
        if (guideTextTrans != null)
        {
            textAnim = guideTextTrans.Transform.TweenScale(new Vector3(1.1f, 1.1f, 1f), 1f).SetLoops(-1, LoopType.Yoyo)
                .SetEase(Ease.InOutSine).SetAutoKill(false).Pause();
        }
    }

    protected override void OnEnable()
    {
        Messenger.AddListener(GameEvent.ON_NO_RESPONSE, onNoResponse!);
        Messenger.AddListener(GameEvent.ON_TOUCH_START_POINT, onHide!);
        Messenger.AddListener(GameEvent.ON_TOUCH_CAR, onHide!);
        drawHand?.GameObject.SetActive(false);
        startPointHand?.GameObject.SetActive(false);
        guideTextTrans?.GameObject.SetActive(false);
        drawGuideShowed = false;
        startPointGuideShowed = false;
    }

    protected override void OnDisable()
    {
        if (!GameEngine.HasCurrent) return;
        Messenger.RemoveListener(GameEvent.ON_NO_RESPONSE, onNoResponse!);
        Messenger.RemoveListener(GameEvent.ON_TOUCH_START_POINT, onHide!);
        Messenger.RemoveListener(GameEvent.ON_TOUCH_CAR, onHide!);
    }

    void OnNoResponse()
    {
        bool stopped = MovableController.HasCarState(MovableState.Finished) || MovableController.HasCarState(MovableState.Crashed);
        if (startPointGuideShowed || !stopped)
        {
            if (drawGuideShowed) return;
            drawGuideShowed = true;
            guideText?.Set("Tip");
            ShowDrawHand();
        }
        else
        {
            startPointGuideShowed = true;
            guideText?.Set("ClickCircleRedrawline");
            ShowStartPointHand();
        }
        ShowGuideText();
    }

    void ShowGuideText()
    {
        if (guideTextTrans == null) return;
        guideTextTrans.GameObject.SetActive(true);
        textAnim?.Restart();
    }

    /// <summary>The drawing hand, in the first level only: from the first car up to the first space, over and over.</summary>
    public void ShowDrawHand()
    {
        Log.Info("ShowDrawHand");
        if (drawHand == null) return;
        if (GameController.CurLevelIndex != 0)
        {
            drawHand.GameObject.SetActive(false);
            return;
        }
        var cars = LevelObjectsSpawner.MovableControllers;
        var spaces = LevelObjectsSpawner.ParkingSpaceControllers;
        if (cars.Count == 0 || !LocalPoint(cars[0].Transform.Position, out var from)) return;
        drawHand.SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
        drawHand.AnchoredPosition = from + DrawHandOffset;
        float ty = from.Y;
        if (spaces.Count > 0 && LocalPoint(spaces[0].Transform.Position, out var to)) ty = to.Y;
        if (drawHandAnim == null)
        {
            var image = drawHand.GetComponent<Image>()!;
            drawHandAnim = Tween.Sequence()
                .Insert(0.5f, drawHand.TweenAnchorPosY(ty - 40f, 0.8f).SetEase(Ease.InOutSine))
                .Append(image.TweenFade(0f, 0.2f))
                .AppendInterval(1.5f)
                .SetLoops(-1).SetAutoKill(false).Pause();
        }
        drawHand.GameObject.SetActive(true);
        drawHandAnim.Restart();
    }

    /// <summary>The tapping hand over the first large start point, once per installation.</summary>
    public void ShowStartPointHand()
    {
        Log.Info("ShowStartPointHand");
        var record = RecordManager.RecordData;
        if (record.IsStartPointGuideShowed) return;
        record.IsStartPointGuideShowed = true;
        if (startPointHand == null) return;
        var big = StartPointController.GetBigStartPoint();
        if (big == null || !LocalPoint(big.Transform.Position, out var at)) return;
        startPointHand.SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
        startPointHand.AnchoredPosition = at + StartPointHandOffset;
        if (startPointHandAnim == null)
        {
            startPointHandAnim = Tween.Sequence()
                .Append(startPointHand.TweenAnchorPosY(-20f, 0.3f).SetRelative())
                .Append(startPointHand.TweenAnchorPosY(20f, 0.3f).SetRelative())
                .Append(startPointHand.TweenAnchorPosY(-20f, 0.3f).SetRelative())
                .Append(startPointHand.TweenAnchorPosY(20f, 0.3f).SetRelative())
                .AppendInterval(1.5f)
                .SetLoops(-1).SetAutoKill(false).Pause();
        }
        startPointHand.GameObject.SetActive(true);
        startPointHandAnim.Restart();
    }

    /// <summary>Hides the hands and the text (a car or a start point was touched).</summary>
    public void HideGuide()
    {
        drawHandAnim?.Pause();
        startPointHandAnim?.Pause();
        textAnim?.Pause();
        drawHand?.GameObject.SetActive(false);
        startPointHand?.GameObject.SetActive(false);
        guideTextTrans?.GameObject.SetActive(false);
    }

    bool LocalPoint(Vector3 world, out Vector2 local)
    {
        local = default;
        var camera = CameraController.MainCamera;
        var rt = GetComponent<RectTransform>();
        if (camera == null || rt == null) return false;
        var screen = camera.WorldToScreenPoint(world);
        return rt.ScreenPointToLocalPoint(new Vector2(screen.X, screen.Y), out local);
    }
}
