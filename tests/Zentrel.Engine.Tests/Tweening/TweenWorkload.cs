/*
 * Builds a repeatable load of tweens that loop without end, spread over new objects and plain
 * values. Build makes one object per ten tweens, then picks the kind of tween from the last digit
 * of the index, so a count of 100 gives ten of each kind. Value tweens and the sequence act on a
 * Widget made for that index, while the others act on a shared transform. The caller gets the
 * transforms back, not the tweens.
 */
using System.Numerics;
using Zentrel.Engine;

namespace Zentrel.Engine.Tests.Tweening;

/// <summary>A mix of endless tweens like a busy screen's: moves, turns, scales, values, sequences, shakes and paths.</summary>
static class TweenWorkload
{
    sealed class Widget
    {
        public float Alpha = 1f;
        public Color Tint = Color.White;
    }

    public static Transform[] Build(TweenManager m, int count)
    {
        // The count must be 0 or at least 10: from 1 to 9 this array is empty and the modulo below
        // divides by zero.
        var objects = new Transform[count / 10];
        for (int i = 0; i < objects.Length; i++) objects[i] = new GameObject("T" + i).Transform;
        var path = new[] { new Vector3(1, 1, 0), new Vector3(2, 0, 1), new Vector3(0, 2, 2) };
        for (int i = 0; i < count; i++)
        {
            var t = objects[i % objects.Length];
            var w = new Widget();
            Tween tw = (i % 10) switch
            {
                0 => t.TweenPosition(new Vector3(i, 0, 1), 1f).SetLoops(-1, LoopType.Yoyo),
                1 => t.TweenLocalRotateBy(new Vector3(0, 360, 0), 2f).SetEase(Ease.Linear).SetLoops(-1),
                2 => t.TweenScale(1.1f, 1f).SetLoops(-1, LoopType.Yoyo),
                3 => m.To(w, static x => x.Alpha, static (x, a) => x.Alpha = a, 0f, 0.7f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine),
                4 => m.To(w, static x => x.Tint, static (x, c) => x.Tint = c, Color.Red, 0.9f).SetLoops(-1, LoopType.Yoyo),
                5 => t.TweenEulerAngles(new Vector3(0, 45, 0), 1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.Linear),
                6 => m.Sequence()
                    .Append(m.To(w, static x => x.Alpha, static (x, a) => x.Alpha = a, -20f, 0.3f).SetRelative())
                    .Append(m.To(w, static x => x.Alpha, static (x, a) => x.Alpha = a, 20f, 0.3f).SetRelative())
                    .AppendCallback(Noop)
                    .AppendInterval(0.4f)
                    .SetLoops(-1),
                7 => t.TweenShakePosition(1f, new Vector3(0, 0.2f, 0)).SetLoops(-1),
                8 => t.TweenPath(path, 1.5f).SetLoops(-1, LoopType.Yoyo),
                _ => t.TweenLocalPosition(new Vector3(0, 3, 0), 1f).SetRelative().SetEase(Ease.OutBounce).SetLoops(-1),
            };
            // 3 and 10 share no factor, so over 30 tweens each kind gets both scaled and unscaled
            // time.
            tw.SetUnscaledTime(i % 3 == 0);
        }
        return objects;
    }

    static readonly Action Noop = static () => { };
}
