/*
 * Runs the tween extensions of interface components, alone and grouped in sequences, the way
 * panels open, flash, fill and close. Each test builds its scene objects under RectTransforms,
 * starts the tweens, advances the host with the inherited Run and reads the component properties
 * back. Run times are mostly chosen a little longer than delay plus duration, so that the end
 * values can be compared exactly.
 */
using System.Numerics;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.Timing;
using HarvestIsles.Platform.Tweening;
using HarvestIsles.Platform.UI;

namespace HarvestIsles.Platform.Tests.Tweening;

/// <summary>Interface tweens: colour, alpha, fill, anchored position and size, as panels use them.</summary>
public sealed class UiTweenTests : TweenFixture
{
    /// <summary>
    /// The object is created with a RectTransform, not a plain Transform, which is what lets tests
    /// cast Transform to RectTransform.
    /// </summary>
    static T Ui<T>(string name, Transform? parent = null) where T : Component, new() =>
        SceneObject.Create<RectTransform>(name, parent).AddComponent<T>();

    [Fact]
    public void Detail_panel_fades_its_background_and_grows_its_content_on_unscaled_time()
    {
        var root = SceneObject.Create<RectTransform>("SettingDetail");
        var bg = Ui<Image>("Bg", root.Transform);
        bg.Color = Color.Black.WithAlpha(0f);
        var content = SceneObject.Create<RectTransform>("Content", root.Transform).Transform;
        content.LocalScale = Vector3.Zero;
        int plays = 0, rewinds = 0;
        var open = Tween.Sequence()
            .Insert(0f, bg.TweenFade(0.5f, 0.4f))
            .Insert(0f, content.TweenScale(1f, 0.4f).SetEase(Ease.OutBack))
            .SetDelay(0.1f).SetAutoKill(false).Pause().SetUpdate(unscaled: true)
            .OnPlay(() => plays++).OnRewind(() => rewinds++);

        GameTime.TimeScale = 0f;
        open.PlayForward();
        // Delay and fade together take 0.1 + 0.4 = 0.5 s, so 0.55 s reaches the end. The time
        // scale is 0, so only unscaled time can have moved it.
        Run(0.55f);
        Assert.Equal(Color.Black.WithAlpha(0.5f), bg.Color);
        Assert.Equal(Vector3.One, content.LocalScale);
        open.PlayBackwards();
        Run(0.45f);
        Assert.Equal(0f, bg.Alpha);
        // The sequence stood still at its end, so PlayBackwards counts as a second play, and
        // reaching the start as the one rewind.
        Assert.Equal((2, 1), (plays, rewinds));
    }

    [Fact]
    public void Bag_icon_and_text_flash_red_and_back_while_alpha_tweens_keep_their_colour()
    {
        var icon = Ui<Image>("BagIcon");
        var text = Ui<Text>("BagText");
        var shadow = Ui<Text>("Shadow");
        shadow.Color = new Color(0.2f, 0.3f, 0.4f, 0f);
        var red = new Color(1f, 0.25f, 0.25f);
        // Two yoyo loops of 0.2 s reach red at 0.2 s and are back at the starting white by 0.4 s,
        // which the second Run passes.
        icon.TweenColor(red, 0.2f).SetLoops(2, LoopType.Yoyo);
        text.TweenColor(red, 0.2f).SetLoops(2, LoopType.Yoyo);
        shadow.TweenFade(1f, 0.2f);
        Run(0.2f);
        Assert.Equal(red, icon.Color);
        Assert.Equal(new Color(0.2f, 0.3f, 0.4f, 1f), shadow.Color);
        Run(0.25f);
        Assert.Equal(Color.White, icon.Color);
        Assert.Equal(Color.White, text.Color);
    }

    [Fact]
    public void Fill_group_alpha_anchored_position_and_size_reach_their_ends()
    {
        var progress = Ui<Image>("Progress");
        progress.FillAmount = 0f;
        var blood = Ui<CanvasGroup>("Blood");
        var rect = (RectTransform)Ui<Image>("Content").Transform;
        rect.AnchoredPosition = new Vector2(0, -800);
        rect.SizeDelta = new Vector2(600, 400);
        var arrow = (RectTransform)Ui<Image>("Arrow").Transform;
        // A non-zero x shows whether the Y tween leaves the other axis alone.
        arrow.AnchoredPosition = new Vector2(7, 0);

        progress.TweenFillAmount(1f, 0.5f).SetEase(Ease.Linear);
        blood.TweenFade(0f, 0.4f);
        // The end value is worked out now, 400 * 0.5 = 200, before the size tween changes
        // SizeDelta.
        rect.TweenAnchorPosY(rect.SizeDelta.Y * 0.5f, 0.3f);
        rect.TweenSizeDelta(new Vector2(600, 450), 0.3f);
        arrow.TweenAnchorPosY(60f, 0.5f).SetLoops(-1, LoopType.Yoyo);
        Run(0.25f);
        Assert.Equal(0.5f, progress.FillAmount, 2);
        Run(0.3f);
        Assert.Equal(1f, progress.FillAmount);
        Assert.Equal(0f, blood.Alpha);
        Assert.Equal(new Vector2(0, 200), rect.AnchoredPosition);
        Assert.Equal(new Vector2(600, 450), rect.SizeDelta);
        Run(0.45f); // the bob went up and is on its way back down, x untouched
        Assert.InRange(arrow.AnchoredPosition.Y, 0f, 59f);
        Assert.Equal(7f, arrow.AnchoredPosition.X);
    }

    [Fact]
    public void Sell_panel_buttons_fade_in_late_and_closing_kills_them_by_id()
    {
        var close = Ui<Image>("Close");
        var noThanks = Ui<Text>("NoThanks");
        close.Alpha = 0f;
        noThanks.Alpha = 0f;
        bool usable = false;
        Sequence NotAd() => Tween.Sequence()
            .Insert(0f, close.TweenFade(1f, 0.4f))
            .Insert(0f, noThanks.TweenFade(1f, 0.4f))
            .SetDelay(1.5f).SetId("NotAd").OnComplete(() => usable = true);

        NotAd();
        Run(1f);
        // The whole sequence counts as one tween, so the result is 1 although it holds two fades.
        // At 1 s it is still within its 1.5 s delay, so both alphas stay at 0 and OnComplete does
        // not run.
        Assert.Equal(1, Tween.KillId("NotAd")); // closed before the buttons showed
        Run(1f);
        Assert.Equal((0f, 0f, false), (close.Alpha, noThanks.Alpha, usable));

        NotAd();
        // The delay and fade end at 1.5 + 0.4 = 1.9 s, just before this.
        Run(1.95f);
        Assert.Equal((1f, 1f, true), (close.Alpha, noThanks.Alpha, usable));
    }

    [Fact]
    public void Image_tween_whose_object_is_destroyed_is_dropped_quietly()
    {
        var fill = Ui<Image>("HealthFill");
        var tween = fill.TweenFillAmount(0f, 1f);
        Run(0.2f);
        SceneObject.Destroy(fill.SceneObject);
        Run(0.1f);
        // Read after the destroy and a few more frames; if the tween still wrote to the image, the
        // value would differ after the next second.
        float left = fill.FillAmount;
        Run(1f);
        Assert.False(tween.IsActive);
        Assert.Equal(left, fill.FillAmount);
    }
}
