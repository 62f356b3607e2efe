/*
 * Checks the visibility fades of canvas groups and images, their cell-driven versions, the Boink
 * scale punch and the alpha helpers. Fades are started or triggered through a cell, then advanced
 * by whole frames at 60 per second. Alpha and the active flag are read together, because a hide
 * must also deactivate the object once it ends.
 */
using Glowlane.Engine.Tweening;
using Glowlane.Engine.UI;

public sealed class FadeTests : UiFixture
{
    [Theory]
    [InlineData(true, 0f, 0.8f)]
    [InlineData(true, 0.2f, 0.8f)]
    [InlineData(false, 0f, 0f)]
    [InlineData(false, 0.2f, 0f)]
    public void GroupFadesReachTheirTargetAndHideAtTheEnd(bool visible, float delay, float expectedAlpha)
    {
        CanvasGroup group = CentreImage("panel").gameObject.AddComponent<CanvasGroup>();
        // Starting in the opposite state makes the change of the active flag visible in both
        // directions.
        group.gameObject.SetActive(!visible);
        group.alpha = 0.5f;

        group.SetVisibility(visible, 0.3f, delay, baseAlfa: 0.8f);
        // A show activates the object even before its delay is over, and a hide keeps it active
        // until the fade ends.
        Assert.True(group.gameObject.activeSelf);
        // With the 0.2 s delay the fade ends at 0.5 s, or frame 30, so the flag is read after 28
        // frames and again after 32.
        Frames(Mathf.CeilToInt((0.3f + delay) * 60f) - 2);
        Assert.True(group.gameObject.activeSelf);
        Frames(4);

        Assert.Equal(expectedAlpha, group.alpha, 4);
        Assert.Equal(visible, group.gameObject.activeSelf);
    }

    [Fact]
    public void ImageFadeInStartsTransparentAndAShowStopsAHide()
    {
        Image image = CentreImage("icon");
        image.color = new Color(1f, 0f, 0f, 1f);

        image.SetVisibility(false, 0.2f);
        Frames(5);
        // The 0.2 s hide takes 12 frames and is cut off after 5. The show restarts from alpha 0,
        // and 20 more frames pass the point where the hide would have deactivated the image.
        image.SetVisibility(true, 0.2f, baseAlfa: 0.6f);
        Assert.Equal(0f, image.alpha);
        Frames(20);

        Assert.True(image.gameObject.activeSelf);
        Assert.Equal(new Color(1f, 0f, 0f, 0.6f), image.color);
    }

    [Fact]
    public void ImageFollowingACellFadesBackToItsOwnOpacity()
    {
        Image image = CentreImage("icon");
        // Set before binding, this is the opacity a later show must return to, although the hide
        // fades it away.
        image.alpha = 0.7f;
        var shown = new Cell<bool>(true);
        image.SetVisible(shown, 0.1f);

        shown.Value = false;
        Frames(10);
        Assert.False(image.gameObject.activeSelf);

        shown.Value = true;
        Assert.True(image.gameObject.activeSelf);
        Frames(10);
        Assert.Equal(0.7f, image.alpha, 4);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    public void GroupFollowingACellStartsFromItsValue(float duration)
    {
        CanvasGroup group = CentreImage("panel").gameObject.AddComponent<CanvasGroup>();
        var shown = new Cell<bool>(false);
        group.SetVisible(shown, duration, targetOpacity: 0.9f);
        Assert.False(group.gameObject.activeSelf);

        shown.Value = true;
        Frames(10);
        Assert.True(group.gameObject.activeSelf);
        // Without a duration there is no fade towards targetOpacity, and alpha reads 1.
        Assert.Equal(duration > 0f ? 0.9f : 1f, group.alpha, 4);
    }

    [Fact]
    public void BoinkPunchesByTheCurrentScaleAndReturnsToIt()
    {
        Transform t = CentreImage("star").transform;
        t.localScale = new Vector3(2f, 2f, 2f);

        Tween punch = t.Boink(0.3f, 0.3f);
        float largest = 0f;
        for (int i = 0; i < 25; i++)
        {
            Frames(1);
            largest = MathF.Max(largest, t.localScale.x);
        }

        Assert.False(punch.isActive);
        // A punch of 0.3 on scale 2 adds at most 0.6, giving 2.6; the lower bound allows for the
        // peak falling between frames.
        Assert.InRange(largest, 2.3f, 2.61f);
        Near.Equal(new Vector3(2f, 2f, 2f), t.localScale);
    }

    [Fact]
    public void TransparencyKeepsTheColour()
    {
        Image image = CentreImage("icon");
        image.color = new Color(0.2f, 0.4f, 0.6f, 1f);
        image.SetTransparency(0.25f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), image.color);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), image.color.WithAlpha(0.5f));
    }
}
