/*
 * Exercises the limited set of emoji bubbles on EmojiPage, with plain objects standing in for
 * vehicles. ShowEmoji switches on a free bubble for a target, and the tests find that bubble again
 * by its active flag. The page is reached through a static instance, so the board has to be built
 * before Page is read.
 */
using System.Numerics;
using Zentrel;
using Zentrel.Engine;
using Zentrel.Engine.UI;
using Zentrel.Templates;
using Zentrel.Tests.Level;

namespace Zentrel.Tests.Driving;

public sealed class EmojiPageTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so each case gets its own board.
    /// </summary>
    readonly BoardHarness board = new();

    public void Dispose() => board.Dispose();

    EmojiPage Page => EmojiPage.Instance!;

    static GameObject Target(Vector3 at)
    {
        var go = new GameObject("Target");
        go.Transform.Position = at;
        return go;
    }

    [Theory]
    [InlineData(EmojiType.Victory, new[] { 0, 1, 3, 4, 5, 7, 8 })]
    [InlineData(EmojiType.Hit, new[] { 6, 9, 10, 13, 15 })]
    [InlineData(EmojiType.None, new[] { 0 })]
    public void Bubbles_ShowASpriteOfTheirSet(EmojiType type, int[] allowed)
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < 40; i++)
        {
            Page.ShowEmoji(Target(Vector3.Zero), type);
            var shown = Page.emojiItems.Single(b => b.GameObject.ActiveSelf);
            Assert.Contains(shown.SpriteIndex, allowed);
            Assert.Equal("<sprite=" + shown.SpriteIndex + ">", shown.GetComponent<Text>()!.Value);
            seen.Add(shown.SpriteIndex);
            // Hands the bubble back; left active, it would be a second match for Single in the
            // next round, which then throws.
            shown.GameObject.SetActive(false);
        }
        // A set of several sprites must show at least two of them in 40 tries; None allows one and
        // cannot vary.
        Assert.True(seen.Count > 1 || allowed.Length == 1);
    }

    [Fact]
    public void EveryBubbleInUse_ShowsNothingMore()
    {
        for (int i = 0; i < EmojiPage.BubbleCount; i++) Page.ShowEmoji(Target(new Vector3(i, 0, 0)), EmojiType.Hit);
        Assert.All(Page.emojiItems, b => Assert.True(b.GameObject.ActiveSelf));
        // As many distinct targets as bubbles means that no call took over a bubble already in
        // use.
        var targets = Page.emojiItems.Select(b => b.target).Distinct().Count();
        Assert.Equal(EmojiPage.BubbleCount, targets);

        var extra = Target(Vector3.One);
        Page.ShowEmoji(extra, EmojiType.Victory);
        Assert.DoesNotContain(Page.emojiItems, b => b.target == extra);
    }

    [Fact]
    public void Bubble_PopsIn_Follows120UnitsAboveTheVehicle_ThenShrinksAwayAndIsFreeAgain()
    {
        var car = Target(new Vector3(1, 0, 2));
        Page.ShowEmoji(car, EmojiType.Victory);
        var bubble = Page.emojiItems.Single(b => b.GameObject.ActiveSelf);
        board.Host.Seconds(0.5f);
        Assert.Equal(Vector3.One, bubble.Transform.LocalScale);

        var camera = CameraController.MainCamera!;
        var parent = bubble.Transform.Parent!.GameObject.GetComponent<RectTransform>()!;
        var screen = camera.WorldToScreenPoint(car.Transform.Position);
        // The bubble is placed in its parent's space, so the vehicle's screen point is converted
        // there before the 120 units are added.
        Assert.True(parent.ScreenPointToLocalPoint(new Vector2(screen.X, screen.Y), out var under));
        var at = bubble.GetComponent<RectTransform>()!.AnchoredPosition;
        Assert.True(Vector2.Distance(under + new Vector2(0, 120), at) < 0.5f, $"{at} vs {under}");

        car.Transform.Position += new Vector3(1, 0, 0);
        board.Host.Frames(1);
        Assert.NotEqual(at, bubble.GetComponent<RectTransform>()!.AnchoredPosition);

        // About 3.5 seconds after it was shown the bubble must be inactive, which is what frees it
        // for another target.
        board.Host.Seconds(3f);
        Assert.False(bubble.GameObject.ActiveSelf);
    }

    [Fact]
    public void Sheet_HoldsSixteenFaces()
    {
        Assert.Equal(EmojiSheet.Count, EmojiSheet.Atlas.Count);
        Assert.All(EmojiSheet.Atlas.Sprites, s => Assert.Equal(new Vector2(EmojiSheet.Size, EmojiSheet.Size), s.Size));
    }

    [Fact]
    public void DrivingFeedback_ReachesThePage()
    {
        // Enters with a Transform and an EmojiKind instead of calling the page, so Hit must arrive
        // as the page's own hit set.
        DrivingFeedback.ShowEmoji(Target(Vector3.Zero).Transform, EmojiKind.Hit);
        var shown = Page.emojiItems.Single(b => b.GameObject.ActiveSelf);
        Assert.Contains(shown.SpriteIndex, EmojiPage.hit);
    }
}
