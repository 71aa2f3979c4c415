using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.UI;

namespace Zentrel;

/// <summary>
/// A burst of light behind a reward: a fan of rays turning slowly and a glow breathing, both on unscaled time so a
/// frozen level does not stop them. Built once; <see cref="Play"/> and <see cref="Stop"/> allocate nothing.
/// </summary>
public sealed class LightBurst : Component
{
    Image? rays, glow;
    readonly object tweenId = new();

    /// <summary>Builds the rays and glow under <paramref name="parent"/>, centred, <paramref name="size"/> across.</summary>
    public static LightBurst Create(Transform parent, float size, Vector2? position = null, Color? tint = null)
    {
        var root = UIFactory.CreateElement("LightBurst", parent, new Vector2(size, size), position);
        var burst = root.GameObject.AddComponent<LightBurst>();
        var color = tint ?? new Color(1f, 0.93f, 0.55f, 0.9f);
        burst.rays = UIFactory.CreateImage("Rays", root.Transform, RewardArt.Get(RewardArt.Rays), color, new Vector2(size, size));
        burst.rays.RaycastTarget = false;
        burst.glow = UIFactory.CreateImage("Glow", root.Transform, RewardArt.Get(RewardArt.Glow), new Color(1f, 0.95f, 0.7f, 0.85f), new Vector2(size * 0.62f, size * 0.62f));
        burst.glow.RaycastTarget = false;
        root.GameObject.SetActive(false);
        return burst;
    }

    public void Play()
    {
        GameObject.SetActive(true);
        Tween.Kill(tweenId);
        if (rays != null)
        {
            rays.Transform.LocalEulerAngles = Vector3.Zero;
            rays.Transform.LocalScale = new Vector3(0.2f, 0.2f, 1f);
            rays.Transform.TweenScale(Vector3.One, 0.45f).SetEase(Ease.OutBack).SetUnscaledTime().SetId(tweenId);
            rays.Transform.TweenLocalRotateBy(new Vector3(0, 0, -360), 14f).SetEase(Ease.Linear).SetLoops(-1).SetUnscaledTime().SetId(tweenId);
        }
        if (glow != null)
        {
            glow.Transform.LocalScale = Vector3.One;
            glow.Transform.TweenScale(new Vector3(1.15f, 1.15f, 1f), 0.9f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUnscaledTime().SetId(tweenId);
        }
    }

    public void Stop()
    {
        Tween.Kill(tweenId);
        GameObject.SetActive(false);
    }

    protected override void OnDisable() => Tween.Kill(tweenId);
}

/// <summary>
/// Interface confetti: a fixed set of paper bits thrown up from a point, falling and spinning, fading at the end,
/// on unscaled time. The bits are made once; a burst only moves them (no allocation).
/// </summary>
public sealed class UIConfetti : Component
{
    public const int Pieces = 48;
    public const float Lifetime = 2.4f;

    struct Bit
    {
        public Vector2 Position, Velocity;
        public float Angle, Spin, Sway;
    }

    readonly Bit[] bits = new Bit[Pieces];
    readonly Image[] images = new Image[Pieces];
    float age = Lifetime;

    static readonly Color[] Colors =
    {
        new(1f, 0.36f, 0.36f, 1f), new(1f, 0.8f, 0.2f, 1f), new(0.3f, 0.65f, 1f, 1f), new(0.36f, 0.85f, 0.45f, 1f),
        new(0.95f, 0.45f, 0.85f, 1f), new(0.65f, 0.45f, 1f, 1f),
    };

    /// <summary>Whether bits are still in the air.</summary>
    public bool IsPlaying => age < Lifetime;

    /// <summary>Builds the confetti layer stretched over <paramref name="parent"/>.</summary>
    public static UIConfetti Create(Transform parent)
    {
        var layer = UIFactory.CreateStretched("Confetti", parent);
        var confetti = layer.GameObject.AddComponent<UIConfetti>();
        var sprite = RewardArt.Get(RewardArt.Confetti);
        for (int i = 0; i < Pieces; i++)
        {
            var img = UIFactory.CreateImage("Bit", layer.Transform, sprite, Colors[i % Colors.Length], new Vector2(22, 34));
            img.RaycastTarget = false;
            img.GameObject.SetActive(false);
            confetti.images[i] = img;
        }
        return confetti;
    }

    /// <summary>Throws every bit up from <paramref name="origin"/> (a point of the layer, canvas units).</summary>
    public void Burst(Vector2 origin)
    {
        var random = GameEngine.Current.Random;
        for (int i = 0; i < Pieces; i++)
        {
            float angle = random.Range(-1.2f, 1.2f) + MathF.PI * 0.5f;
            float speed = random.Range(900f, 2000f);
            bits[i] = new Bit
            {
                Position = origin,
                Velocity = new Vector2(MathF.Cos(angle) * speed, MathF.Sin(angle) * speed),
                Angle = random.Range(0f, 360f),
                Spin = random.Range(-720f, 720f),
                Sway = random.Range(0f, 6.28f),
            };
            images[i].GameObject.SetActive(true);
        }
        age = 0f;
        Place(1f);
    }

    protected override void Update()
    {
        if (age >= Lifetime) return;
        float dt = Time.UnscaledDeltaTime;
        age += dt;
        for (int i = 0; i < Pieces; i++)
        {
            ref var b = ref bits[i];
            b.Velocity.Y -= 2600f * dt;
            // Air drag: paper floats down rather than dropping.
            b.Velocity *= MathF.Max(0f, 1f - 1.6f * dt);
            b.Position += b.Velocity * dt + new Vector2(MathF.Sin(age * 5f + b.Sway) * 60f * dt, 0);
            b.Angle += b.Spin * dt;
        }
        float alpha = Math.Clamp((Lifetime - age) / 0.5f, 0f, 1f);
        Place(alpha);
        if (age >= Lifetime)
            for (int i = 0; i < Pieces; i++) images[i].GameObject.SetActive(false);
    }

    void Place(float alpha)
    {
        for (int i = 0; i < Pieces; i++)
        {
            var img = images[i];
            img.RectTransform.AnchoredPosition = bits[i].Position;
            img.Transform.LocalEulerAngles = new Vector3(0, 0, bits[i].Angle);
            // Turning paper: the width shrinks and grows as it tumbles.
            img.Transform.LocalScale = new Vector3(MathF.Abs(MathF.Cos(bits[i].Angle * 0.05f)) * 0.8f + 0.2f, 1f, 1f);
            var c = img.Color;
            c.A = alpha;
            img.Color = c;
        }
    }

    protected override void OnDisable()
    {
        age = Lifetime;
        for (int i = 0; i < Pieces; i++) images[i]?.GameObject.SetActive(false);
    }
}
