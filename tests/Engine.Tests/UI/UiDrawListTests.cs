/*
 * Checks what the UI puts in its draw list: the order of entries, what is left out, and the
 * colour, opacity, rect and text size each entry ends up with. Every test builds a small
 * hierarchy, calls Draw to run one frame, and reads entries by index, so the expected indices
 * depend on canvas order and on the order in which siblings were created. Several tests then
 * change one property and draw again to see its effect alone.
 */
using Glowlane.Engine.UI;

namespace Glowlane.Engine.Tests.UI;

public class UiDrawListTests : UiTest
{
    /// <summary>
    /// Runs one whole frame, so that changes made since the last one have reached the list before
    /// it is read.
    /// </summary>
    static UiDrawList Draw()
    {
        EngineLoop.RunFrame(1f / 60f);
        return UiSystem.drawList;
    }

    [Fact]
    public void CanvasesDrawInSortingOrderParentsBeforeChildren()
    {
        // The canvas meant to end up in front is created first, so creation order alone cannot
        // produce the expected result.
        Canvas top = NewCanvas("Top", sortingOrder: 5);
        Image panel = NewImage(top, "Panel", new Rect(0, 0, 200, 200), Color.red);
        Text label = NewRect(panel, "Label", new Rect(10, 10, 100, 30)).gameObject.AddComponent<Text>();
        label.text = "Score";
        label.fontSize = 20;
        Image after = NewImage(top, "After", new Rect(300, 0, 10, 10), Color.green);
        Canvas back = NewCanvas("Back", sortingOrder: -1);
        NewImage(back, "Backdrop", new Rect(0, 0, 540, 960), Color.blue);

        UiDrawList list = Draw();

        // The order is the backdrop of the lower canvas, then the panel, its label and the panel's
        // later sibling.
        Assert.Equal(4, list.count);
        Assert.False(list[0].isText);
        Assert.Equal(Color.blue, list[0].quad.color);
        Assert.Equal(Color.red, list[1].quad.color);
        Assert.True(list[2].isText);
        Assert.Equal("Score", list[2].text.text);
        Assert.Equal(20f, list[2].text.fontSize);
        RectTransformTests.AssertRect(new Rect(10, 10, 100, 30), list[2].text.rect);
        Assert.Equal(Color.green, list[3].quad.color);

        // Now below the other canvas at -1, so all its entries come first and the blue backdrop
        // last.
        top.sortingOrder = -2;
        list = Draw();
        Assert.Equal(Color.red, list[0].quad.color);
        Assert.Equal(Color.blue, list[3].quad.color);

        // Within a canvas the sibling order decides, so the green image now comes before the red
        // panel.
        after.transform.SetAsFirstSibling();
        list = Draw();
        Assert.Equal(Color.green, list[0].quad.color);
    }

    [Fact]
    public void HiddenDisabledEmptyAndTransparentThingsAreNotDrawn()
    {
        Canvas canvas = NewCanvas();
        Image hiddenParent = NewImage(canvas, "HiddenParent", new Rect(0, 0, 10, 10));
        NewImage(hiddenParent, "UnderHidden", new Rect(0, 0, 5, 5));
        // Switching off the parent takes its child out as well, though the child itself stays
        // active.
        hiddenParent.gameObject.SetActive(false);
        NewImage(canvas, "Disabled", new Rect(0, 0, 10, 10)).enabled = false;
        NewImage(canvas, "Clear", new Rect(0, 0, 10, 10), Color.clear);
        NewRect(canvas, "Empty", new Rect(0, 0, 10, 10)).gameObject.AddComponent<Text>();
        NewImage(canvas, "Visible", new Rect(0, 0, 10, 10));
        Canvas nested = NewRect(canvas, "Nested", new Rect(0, 0, 50, 50)).gameObject.AddComponent<Canvas>();
        NewImage(nested, "InNested", new Rect(0, 0, 5, 5));

        // Only Visible and InNested are left. Each step below then removes one more: the nested
        // canvas hides its own image, and the outer canvas the rest.
        Assert.Equal(2, Draw().count);
        nested.enabled = false;
        Assert.Equal(1, Draw().count);
        canvas.enabled = false;
        Assert.Equal(0, Draw().count);
    }

    [Fact]
    public void CanvasGroupOpacityMultipliesDownTheHierarchy()
    {
        Canvas canvas = NewCanvas();
        Image outer = NewImage(canvas, "Outer", new Rect(0, 0, 100, 100), new Color(1, 1, 1, 0.8f));
        var outerGroup = outer.gameObject.AddComponent<CanvasGroup>();
        outerGroup.alpha = 0.5f;
        Image inner = NewImage(outer, "Inner", new Rect(0, 0, 50, 50), new Color(1, 0, 0, 1));
        var innerGroup = inner.gameObject.AddComponent<CanvasGroup>();
        innerGroup.alpha = 0.5f;
        Text text = NewRect(inner, "Text", new Rect(0, 0, 50, 50)).gameObject.AddComponent<Text>();
        text.text = "x";
        text.color = new Color(0, 0, 1, 0.5f);

        UiDrawList list = Draw();
        // Own alpha times each group above it: 0.8 × 0.5 = 0.4 for the outer image, 1 × 0.5 × 0.5
        // = 0.25 for the inner one, and 0.5 × 0.25 = 0.125 for the text.
        Assert.Equal(0.4f, list[0].quad.color.a, 5);
        Assert.Equal(0.25f, list[1].quad.color.a, 5);
        // Groups scale alpha only and leave the colour channels alone.
        Assert.Equal(1f, list[1].quad.color.r);
        Assert.Equal(0.125f, list[2].text.color.a, 5);

        // Cuts the outer group's 0.5 out of the product, which doubles the alpha of the inner
        // image and of the text below it.
        innerGroup.ignoreParentGroups = true;
        list = Draw();
        Assert.Equal(0.5f, list[1].quad.color.a, 5);
        Assert.Equal(0.25f, list[2].text.color.a, 5);
    }

    [Fact]
    public void FilledImagesShowTheirShareAndGradientsFadeWithTheImage()
    {
        Canvas canvas = NewCanvas();
        var texture = new Texture2D(4, 4);
        Image bar = NewImage(canvas, "Bar", new Rect(0, 0, 200, 20));
        bar.sprite = texture;
        bar.uvRect = new Rect(0, 0, 0.5f, 1);
        bar.type = ImageType.Filled;
        bar.fillAmount = 0.25f;
        Image band = NewImage(canvas, "Band", new Rect(0, 0, 540, 384), new Color(1, 1, 1, 0.5f));
        band.gradient = true;
        band.gradientTop = new Color(0, 0, 0, 0.8f);

        UiDrawList list = Draw();
        Assert.Same(texture, list[0].quad.texture);
        // A quarter of 200 units. The texture area is cut by the same share, 0.5 × 0.25 = 0.125,
        // so the picture is cropped and not squeezed.
        Assert.Equal(50f, list[0].quad.rect.width, 4);
        Assert.Equal(0.125f, list[0].quad.uv.width, 5);
        Assert.True(list[1].quad.gradient);
        Assert.Null(list[1].quad.texture);
        Assert.Equal(new Rect(0, 0, 1, 1), list[1].quad.uv);
        // The gradient's top colour is multiplied by the image's own alpha: 0.8 × 0.5.
        Assert.Equal(0.4f, list[1].quad.topColor.a, 5);

        // An empty bar adds no entry at all, which leaves just the band.
        bar.fillAmount = 0f;
        Assert.Equal(1, Draw().count);
    }

    [Fact]
    public void TextSizeFollowsTheCanvasAndLocalScale()
    {
        // Twice the usual size in both directions, so a canvas unit covers two pixels.
        Screen.SetSize(1080, 1920);
        Canvas canvas = NewCanvas();
        Text text = NewRect(canvas, "T", new Rect(0, 0, 100, 40)).gameObject.AddComponent<Text>();
        text.text = "+5";
        text.fontSize = 20;
        text.alignment = TextAnchor.MiddleCenter;
        text.transform.localScale = new Vector3(1.5f, 1.5f, 1);

        UiText drawn = Draw()[0].text;
        // 20 × 2 for the canvas × 1.5 for the local scale. The rect grows by the same factor of 3,
        // from 100 × 40 to 300 × 120.
        Assert.Equal(60f, drawn.fontSize, 4);
        Assert.Equal(TextAnchor.MiddleCenter, drawn.alignment);
        RectTransformTests.AssertRect(new Rect(0, 0, 300, 120), drawn.rect);
    }
}
