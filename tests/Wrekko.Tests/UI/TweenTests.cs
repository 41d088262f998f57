/*
 * Drives tweens through whole engine frames and reads back the properties they animate. Each test
 * builds its own UIFixture, starts tweens on a fresh rectangle, lets simulated seconds pass
 * through the headless host and compares the values. Mid-flight checks use linear easing or a wide
 * tolerance, since the frame that lands on a given moment is approximate, while end values are
 * compared exactly.
 */
using System.Numerics;
using Wrekko.Engine.UI;

namespace Wrekko.Tests.UI;

public class TweenTests
{
    [Theory]
    [InlineData(false, 1f, true)]
    [InlineData(false, 0f, false)]   // scaled tweens wait while the game is stopped
    [InlineData(true, 0f, true)]
    public void Tweens_reach_their_target_on_their_clock(bool unscaled, float timeScale, bool arrives)
    {
        using var f = new UIFixture();
        var rt = UIFixture.Rect(f.Canvas(), "coin", new Vector2(50, 50), image: true);
        f.Engine.Time.TimeScale = timeScale;
        bool done = false;
        // Linear easing makes the halfway value predictable: 0.25 s of 0.5 s covers half of 300,
        // which is 150.
        var move = Tween.Move(rt, new Vector2(300, 0), 0.5f).SetUnscaled(unscaled).SetEase(Ease.Linear).OnComplete(() => done = true);
        f.Host.RunSeconds(0.25f);
        if (arrives) Assert.Equal(150f, rt.AnchoredPosition.X, 0);
        else Assert.Equal(0f, rt.AnchoredPosition.X);
        // The total is now 0.55 s, a little past the duration, so frame rounding cannot leave the
        // tween one step short.
        f.Host.RunSeconds(0.3f);
        Assert.Equal(arrives, done);
        Assert.Equal(arrives ? 300f : 0f, rt.AnchoredPosition.X);
        Assert.Equal(!arrives, move.IsPlaying);
    }

    [Fact]
    public void Scale_fade_and_float_tweens_end_exactly_on_target()
    {
        using var f = new UIFixture();
        var rt = UIFixture.Rect(f.Canvas(), "badge", new Vector2(50, 50), image: true);
        var image = rt.GetComponent<Image>()!;
        var text = rt.GameObject.AddComponent<Text>();
        float volume = 1f;
        Tween.Scale(rt, new Vector3(2, 2, 1), 0.3f).SetEase(Ease.OutBack);
        Tween.Fade(image, 0.25f, 0.3f);
        Tween.Fade(text, 0f, 0.3f).SetDelay(0.2f).SetEase(Ease.Linear);
        Tween.Float(rt, () => volume, v => volume = v, 0.5f, 0.3f);
        f.Host.RunSeconds(0.35f);
        // At 0.35 s the 0.2 s delay leaves 0.15 s of a 0.3 s fade, so alpha is about 1 - 0.5.
        Assert.Equal(0.5f, text.Color.A, 1);        // delayed: not there yet
        f.Host.RunSeconds(0.2f);
        Assert.Equal(new Vector3(2, 2, 1), rt.LocalScale);
        Assert.Equal(0.25f, image.Color.A);
        Assert.Equal(1f, image.Color.R);            // only the alpha changes
        Assert.Equal(0f, text.Color.A);
        Assert.Equal(0.5f, volume);
    }

    [Fact]
    public void Deactivating_the_owner_stops_the_tween_and_stop_can_jump_to_the_end()
    {
        using var f = new UIFixture();
        var rt = UIFixture.Rect(f.Canvas(), "bar", new Vector2(50, 50));
        var t = Tween.Move(rt, new Vector2(100, 0), 1f);
        f.Host.RunSeconds(0.2f);
        rt.GameObject.SetActive(false);
        // The value is taken before reactivation, so the later comparison shows that switching the
        // owner back on does not resume the move.
        float x = rt.AnchoredPosition.X;
        rt.GameObject.SetActive(true);
        f.Host.RunSeconds(1f);
        Assert.False(t.IsPlaying);
        Assert.Equal(x, rt.AnchoredPosition.X);

        var t2 = Tween.Move(rt, new Vector2(0, 80), 1f);
        // One frame leaves the move far from its end, so reaching (0, 80) must come from Stop
        // itself.
        f.Step();
        t2.Stop(complete: true);
        Assert.Equal(new Vector2(0, 80), rt.AnchoredPosition);
        Assert.True(t2.IsComplete);
    }
}
