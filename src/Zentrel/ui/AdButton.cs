using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.UI;

namespace Zentrel;

/// <summary>
/// The loading state of a rewarded-video button: while no video is ready it shows a turning loading mark instead of
/// the video icon, is not interactable, and asks again every <see cref="checkInterval"/> seconds of real time. A
/// press puts it back into the loading state. A page that disables the component uses the button without a video.
/// </summary>
public sealed class AdButton : Component
{
    public Image? adIcon;
    public Image? loadingIcon;
    public Button? adButton;
    public float checkInterval = 4f;
    public Animator? animator;
    public Image? uiShiny;
    public bool isVideoReady;
    public float lastCheckTime;
    readonly object spinId = new(), shineId = new();

    static float Now => (float)GameEngine.Current.TimeState.UnscaledTime;

    /// <summary>Adds the loading state to a button: <paramref name="icon"/> is its video icon, a loading mark takes its place while waiting.</summary>
    public static AdButton Attach(Button button, Image icon)
    {
        // The mark lies on the icon itself and the icon only stops drawing while it waits: where the icon sits in a
        // row with its label, the row keeps its slot, so the label stays put and is never covered.
        var loading = PageKit.Icon(icon.Transform, "Loading", "loading", icon.RectTransform.Size.X * 0.8f);
        loading.RectTransform.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        loading.RectTransform.AnchoredPosition = Vector2.Zero;
        var ad = button.GameObject.AddComponent<AdButton>();
        ad.adIcon = icon;
        ad.loadingIcon = loading;
        ad.adButton = button;
        return ad;
    }

    protected override void Awake()
    {
        adButton ??= GetComponent<Button>();
        adButton?.OnClick.AddListener(OnClick);
        animator ??= GetComponent<Animator>();
    }

    protected override void OnEnable()
    {
        isVideoReady = false;
        CheckVideoState();
    }

    protected override void OnDisable() => Tween.Kill(spinId);

    /// <summary>Asks the ad layer whether a video is ready and shows the answer.</summary>
    public void CheckVideoState()
    {
        lastCheckTime = Now;
        isVideoReady = AdsManager.IsRewardVideoReady();
        Apply();
    }

    void Apply()
    {
        if (adIcon != null) adIcon.Enabled = isVideoReady;
        loadingIcon?.GameObject.SetActive(!isVideoReady);
        if (adButton != null) adButton.Interactable = isVideoReady;
        if (animator != null) animator.Enabled = isVideoReady;
        if (uiShiny != null) uiShiny.Enabled = isVideoReady;
        Tween.Kill(spinId);
        if (!isVideoReady && loadingIcon != null)
        {
            loadingIcon.Transform.LocalEulerAngles = Vector3.Zero;
            loadingIcon.Transform.TweenLocalRotateBy(new Vector3(0, 0, -360f), 1.1f).SetEase(Ease.Linear).SetLoops(-1)
                .SetUnscaledTime().SetId(spinId);
        }
    }

    /// <summary>A press: the button waits again until the next check finds a video.</summary>
    public void OnClick()
    {
        if (!Enabled) return;
        lastCheckTime = Now;
        isVideoReady = false;
        Apply();
    }

    protected override void Update()
    {
        if (isVideoReady) return;
        if (Now - lastCheckTime >= checkInterval) CheckVideoState();
    }

    /// <summary>Sweeps the shine once over the button, when it has one.</summary>
    public void PlayShiny()
    {
        if (uiShiny == null) return;
        Tween.Kill(shineId);
        var rt = uiShiny.RectTransform;
        float w = adButton?.GetComponent<RectTransform>()?.Size.X ?? 200f;
        rt.AnchoredPosition = new Vector2(-w * 0.6f, 0);
        rt.TweenAnchorPosX(w * 0.6f, 0.6f).SetEase(Ease.InOutSine).SetUnscaledTime().SetId(shineId);
    }
}
