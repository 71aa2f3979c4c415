using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.UI;

namespace Zentrel;

/// <summary>
/// A short text by the hint button after every few path resets: first "see the answer" (the paid routes), and once
/// those are shown, "skip the level". Each text shows at most once per level and stays <see cref="showDuration"/>
/// seconds.
/// </summary>
public sealed class TipGuideController : Component
{
    public LocalizedText? tipGuideText;
    public int resetTimesInterval = 3;
    public float showDuration = 3.5f;
    public float showTimer;
    public int curLevelIndex = -1;
    public bool curLevelTipShowed;
    public bool curLevelJumpShowd;
    readonly object popId = new();

    /// <summary>Decides, from the level's reset count, whether to show a text, and which.</summary>
    public void ShowTipGuide(int resetTimes)
    {
        if (GameController.CurLevelIndex != curLevelIndex)
        {
            curLevelTipShowed = false;
            curLevelJumpShowd = false;
            curLevelIndex = GameController.CurLevelIndex;
        }
        if (resetTimesInterval <= 0 || resetTimes % resetTimesInterval != 0) return;
        string term;
        if (!GameController.IsTipLineShowed || curLevelTipShowed)
        {
            if (curLevelJumpShowd) return;
            curLevelJumpShowd = true;
            term = "TipSeeAnswer";
        }
        else
        {
            curLevelTipShowed = true;
            term = "TipJumpLevel";
        }
        tipGuideText?.Set(term);
        showTimer = showDuration;
        GameObject.SetActive(true);
        Tween.Kill(popId);
        Transform.LocalScale = new Vector3(0.6f, 0.6f, 1f);
        Transform.TweenScale(Vector3.One, 0.3f).SetEase(Ease.OutBack).SetId(popId);
    }

    protected override void Update()
    {
        if (showTimer <= 0f) return;
        showTimer -= Time.DeltaTime;
        if (showTimer < 0f) GameObject.SetActive(false);
    }
}
