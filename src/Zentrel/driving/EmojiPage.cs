using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.UI;
using Zentrel.Templates;

namespace Zentrel;

/// <summary>Which bubble a vehicle shows.</summary>
public enum EmojiType
{
    None = 0,
    Victory = 1,
    Hit = 2,
}

/// <summary>
/// The transparent overlay of emoji bubbles that pop up over vehicles when they park or crash: the page under every
/// other page, open for the whole run with a fixed set of bubbles; a request while every bubble is in use shows
/// nothing. Main thread.
/// </summary>
[UIPage(UIPageId.Emoji)]
public sealed class EmojiPage : UIBasePage
{
    /// <summary>Sheet indices of the happy faces.</summary>
    public static readonly int[] victory = { 0, 1, 3, 4, 5, 7, 8 };

    /// <summary>Sheet indices of the upset faces.</summary>
    public static readonly int[] hit = { 6, 9, 10, 13, 15 };

    /// <summary>How many bubbles the overlay holds.</summary>
    public const int BubbleCount = 6;

    /// <summary>The bubble pool, in the order bubbles are taken.</summary>
    public EmojiItem[] emojiItems = Array.Empty<EmojiItem>();

    /// <summary>The page of the running game, set on creation.</summary>
    public static EmojiPage? Instance => UIController.GetPage(UIPageId.Emoji) as EmojiPage;

    protected override void Awake()
    {
        for (int i = 0; i < emojiItems.Length; i++) emojiItems[i].GameObject.SetActive(false);
    }

    /// <summary>Shows a bubble of <paramref name="type"/> over <paramref name="target"/> in the first free bubble.</summary>
    public void ShowEmoji(GameObject target, EmojiType type)
    {
        EmojiItem? free = null;
        for (int i = 0; i < emojiItems.Length; i++)
        {
            if (!emojiItems[i].GameObject.ActiveSelf) { free = emojiItems[i]; break; }
        }
        if (free == null) return;
        var random = GameEngine.Current.Random;
        int index = type switch
        {
            EmojiType.Hit => hit[random.Range(0, hit.Length)],
            EmojiType.Victory => victory[random.Range(0, victory.Length)],
            _ => 0,
        };
        free.Init(target, index);
    }

    /// <summary>Takes down at once every bubble over <paramref name="target"/>, or every bubble when it is null (a new level).</summary>
    public void Clear(GameObject? target = null)
    {
        for (int i = 0; i < emojiItems.Length; i++)
        {
            var item = emojiItems[i];
            if (target != null && item.target != target) continue;
            item.Release();
        }
    }

    /// <summary>Builds the bubbles (<see cref="BubbleCount"/> of them) under the page.</summary>
    protected internal override void Build()
    {
        Pop = PagePop.None;
        Group.BlocksRaycasts = false;
        var root = UIFactory.CreateStretched("Bubbles", Transform);
        var items = new EmojiItem[BubbleCount];
        for (int i = 0; i < items.Length; i++)
        {
            var text = UIFactory.CreateText("Bubble" + i, root.Transform, string.Empty, EmojiItem.BubbleSize, Color.White,
                new Vector2(EmojiItem.BubbleSize * 1.4f, EmojiItem.BubbleSize * 1.4f));
            text.SpriteSheet = EmojiSheet.Atlas;
            text.RaycastTarget = false;
            items[i] = text.GameObject.AddComponent<EmojiItem>();
        }
        emojiItems = items;
    }
}

/// <summary>One bubble: an inline emoji sprite that follows its vehicle for <see cref="countDown"/> seconds, then shrinks away.</summary>
public sealed class EmojiItem : Component
{
    /// <summary>Height of a bubble's face, canvas units.</summary>
    public const float BubbleSize = 110f;

    /// <summary>Seconds a bubble stays.</summary>
    public float countDown = 3f;

    /// <summary>Seconds left.</summary>
    public float lifeTime;

    /// <summary>The vehicle followed.</summary>
    public GameObject? target;

    static readonly TextCache<int> SpriteTags = new();

    Text? emojiText;
    RectTransform? rectTransform;
    bool leaving;
    Action? hide;

    /// <summary>The sheet index shown now.</summary>
    public int SpriteIndex { get; private set; }

    /// <summary>Shows sprite <paramref name="index"/> of the emoji sheet over <paramref name="followed"/>, popping in over 0.4 s.</summary>
    public void Init(GameObject followed, int index)
    {
        emojiText ??= GetComponent<Text>();
        rectTransform ??= GetComponent<RectTransform>();
        target = followed;
        lifeTime = countDown;
        leaving = false;
        SpriteIndex = index;
        if (emojiText != null) emojiText.Value = SpriteTags.Get(index, static i => "<sprite=" + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + ">");
        GameObject.SetActive(true);
        Tween.Kill(Transform);
        Transform.LocalScale = Vector3.Zero;
        Transform.TweenScale(Vector3.One, 0.4f);
        Follow();
    }

    protected override void Update()
    {
        lifeTime -= Time.DeltaTime;
        if (lifeTime > 0f)
        {
            Follow();
            return;
        }
        if (leaving) return;
        leaving = true;
        Tween.Kill(Transform);
        Transform.TweenScale(Vector3.Zero, 0.4f).OnComplete(hide ??= () => GameObject.SetActive(false));
    }

    /// <summary>Frees the bubble now: hidden, no tween left on it, following nothing.</summary>
    public void Release()
    {
        Tween.Kill(Transform);
        target = null;
        leaving = false;
        lifeTime = 0f;
        GameObject.SetActive(false);
    }

    void Follow()
    {
        var camera = CameraController.MainCamera;
        if (camera == null || target == null || rectTransform == null) return;
        var parent = Transform.Parent?.GameObject.GetComponent<RectTransform>();
        if (parent == null) return;
        var screen = camera.WorldToScreenPoint(target.Transform.Position);
        if (!parent.ScreenPointToLocalPoint(new Vector2(screen.X, screen.Y), out var local)) return;
        rectTransform.AnchoredPosition = local + new Vector2(0, 120);
    }
}
