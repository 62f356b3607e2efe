/*
 * Checks how anchors, pivot, size, position and scale turn into a rectangle on the screen, and how
 * a RectTransform takes the place of a plain Transform. Most tests set the fields on an object
 * under a canvas and read screenRect, with no explicit rebuild in between. The scale factor test
 * calls the formula directly, with no canvas. AssertRect does the comparing here and is also used
 * by the layout tests.
 */
using Glowlane.Engine.UI;

namespace Glowlane.Engine.Tests.UI;

public class RectTransformTests : UiTest
{
    /// <summary>
    /// Along each axis the size is the anchor span times the canvas size, plus sizeDelta. In the
    /// band row that is 540 - 40 = 500 by 0.4 × 960 = 384. The pivot then sits at the anchor point
    /// moved by the anchored position: in the third row the top edge is at 960 - 20 = 940, so the
    /// lower one is at 840.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Layouts => new()
    {
        // anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition → screen rectangle on 540×960
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(100, 50), new(0, 0), new(220, 455, 100, 50) },
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), new(0, 0), new(0, 0), new(0, 0, 540, 960) },
        { new(0, 1), new(0, 1), new(0, 1), new(200, 100), new(10, -20), new(10, 840, 200, 100) },
        { new(1, 0), new(1, 0), new(1, 0), new(50, 50), new(-5, 5), new(485, 5, 50, 50) },
        // A band across the lower 40 %, 20 units in from each side.
        { new(0, 0), new(1, 0.4f), new(0.5f, 0.5f), new(-40, 0), new(0, 0), new(20, 0, 500, 384) },
        // Stretched with a pivot at the top: the anchored position moves the whole band.
        { new(0, 1), new(1, 1), new(0.5f, 1), new(0, 80), new(0, -10), new(0, 870, 540, 80) },
    };

    [Theory, MemberData(nameof(Layouts))]
    public void AnchorsPivotSizeAndPositionGiveTheScreenRectangle(Vector2 min, Vector2 max, Vector2 pivot, Vector2 size, Vector2 pos, Rect expected)
    {
        Canvas canvas = NewCanvas();
        var rt = new GameObject("R").AddComponent<RectTransform>();
        rt.SetParent(canvas.transform, false);
        rt.anchorMin = min;
        rt.anchorMax = max;
        rt.pivot = pivot;
        rt.sizeDelta = size;
        rt.anchoredPosition = pos;

        AssertRect(expected, rt.screenRect);
        Assert.Equal(expected.width, rt.rect.width, 3);
        // The local rectangle is measured from the pivot, so its left edge is minus the pivot's
        // share of the width.
        Assert.Equal(-pivot.x * expected.width, rt.rect.x, 3);
    }

    /// <summary>
    /// The two candidate factors are width / 540 and height / 960. Expand takes the smaller and
    /// Shrink the larger, while a match of 0 follows the width and 1 the height. A match of 0.5
    /// takes the geometric mean: factors 2 and 1 give the square root of 2, not 1.5.
    /// </summary>
    [Theory]
    [InlineData(540, 960, CanvasScaler.ScreenMatchMode.Expand, 0f, 1f)]
    [InlineData(1080, 1920, CanvasScaler.ScreenMatchMode.Expand, 0f, 2f)]
    [InlineData(1280, 1024, CanvasScaler.ScreenMatchMode.Expand, 0f, 1024f / 960f)]
    [InlineData(1280, 1024, CanvasScaler.ScreenMatchMode.Shrink, 0f, 1280f / 540f)]
    [InlineData(1280, 1024, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0f, 1280f / 540f)]
    [InlineData(1280, 1024, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 1f, 1024f / 960f)]
    [InlineData(1080, 960, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1.41421356f)]
    public void ScaleFactorFollowsTheReferenceResolution(int w, int h, CanvasScaler.ScreenMatchMode mode, float match, float expected)
    {
        float f = CanvasScaler.ComputeScaleFactor(w, h, CanvasScaler.DefaultReferenceResolution, mode, match);
        Assert.Equal(expected, f, 4);
    }

    [Fact]
    public void CanvasScalesItsContentWithTheScreen()
    {
        Screen.SetSize(1080, 1920);
        Canvas canvas = NewCanvas();
        var rt = new GameObject("R").AddComponent<RectTransform>();
        rt.SetParent(canvas.transform, false);
        rt.sizeDelta = new Vector2(100, 50);

        // The screen is twice the reference size, so 100 by 50 units cover 200 by 100 pixels
        // around the centre (540, 960).
        AssertRect(new Rect(440, 910, 200, 100), rt.screenRect);
        // The canvas's own rectangle stays in unscaled units.
        AssertRect(new Rect(0, 0, 540, 960), canvas.rectTransform.rect);

        var scaler = canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ConstantPixelSize;
        // At constant pixel size the factor is 1, so the same object covers 100 by 50 pixels
        // around the same centre.
        AssertRect(new Rect(490, 935, 100, 50), rt.screenRect);
    }

    [Fact]
    public void LocalScaleScalesAboutThePivotAndCarriesToChildren()
    {
        Canvas canvas = NewCanvas();
        var parent = new GameObject("P").AddComponent<RectTransform>();
        parent.SetParent(canvas.transform, false);
        parent.sizeDelta = new Vector2(200, 200);
        parent.localScale = new Vector3(2, 2, 1);
        var child = new GameObject("C").AddComponent<RectTransform>();
        child.SetParent(parent, false);
        child.sizeDelta = new Vector2(10, 10);
        child.anchoredPosition = new Vector2(10, 0);

        // The parent's 200 units double to 400 around the centre (270, 480).
        AssertRect(new Rect(70, 280, 400, 400), parent.screenRect);
        // The parent's scale applies to the child's offset as well as its size: 10 units become 20
        // pixels, so its centre is at 290 and its left edge at 280.
        AssertRect(new Rect(280, 470, 20, 20), child.screenRect);

        // A pivot at the bottom-left corner keeps that corner in place while the rectangle grows.
        parent.pivot = Vector2.zero;
        parent.anchoredPosition = new Vector2(-100, -100);
        parent.localScale = new Vector3(1.5f, 1.5f, 1);
        // The pivot corner lies at 270 - 100 = 170 and 480 - 100 = 380, and the size is 200 × 1.5.
        AssertRect(new Rect(170, 380, 300, 300), parent.screenRect);
    }

    [Fact]
    public void LocalPositionOffsetsTheAnchoredPlacement()
    {
        Canvas canvas = NewCanvas();
        RectTransform rt = NewRect(canvas, "R", new Rect(10, 10, 20, 20));
        rt.localPosition = new Vector3(5, -3, 0);
        // The local position is added to the anchored one: 10 + 5 and 10 - 3.
        AssertRect(new Rect(15, 7, 20, 20), rt.screenRect);
    }

    [Fact]
    public void RectTransformReplacesThePlainTransformInPlace()
    {
        var parent = new GameObject("Parent");
        var go = new GameObject("Go");
        go.transform.SetParent(parent.transform, false);
        var kid = new GameObject("Kid");
        kid.transform.SetParent(go.transform, false);
        go.transform.localPosition = new Vector3(1, 2, 3);

        // Adding this component swaps the object's transform for another instance. The parent
        // link, the place among siblings, the children's parent and the local position must all
        // carry over.
        var rt = go.AddComponent<RectTransform>();

        Assert.Same(rt, go.transform);
        Assert.Same(parent.transform, rt.parent);
        Assert.Same(rt, parent.transform.GetChild(0));
        Assert.Same(rt, kid.transform.parent);
        Assert.Equal(new Vector3(1, 2, 3), rt.localPosition);
    }

    [Fact]
    public void UiComponentsBringTheirRectTransformAndCopiesKeepTheFields()
    {
        Canvas canvas = NewCanvas();
        var go = new GameObject("Label");
        go.transform.SetParent(canvas.transform, false);
        // The object has only a plain transform here; adding the text is what brings in the
        // RectTransform checked next.
        go.AddComponent<Text>();
        var rt = Assert.IsType<RectTransform>(go.transform);
        rt.anchorMin = new Vector2(0.1f, 0.2f);
        rt.anchorMax = new Vector2(0.9f, 0.3f);
        rt.pivot = new Vector2(0, 1);
        rt.sizeDelta = new Vector2(-4, 8);
        rt.anchoredPosition = new Vector2(3, -7);

        var copy = (RectTransform)EngineObject.Instantiate(go, canvas.transform).transform;

        Assert.Equal(rt.anchorMin, copy.anchorMin);
        Assert.Equal(rt.anchorMax, copy.anchorMax);
        Assert.Equal(rt.pivot, copy.pivot);
        Assert.Equal(rt.sizeDelta, copy.sizeDelta);
        Assert.Equal(rt.anchoredPosition, copy.anchoredPosition);
        // The copy has the same parent as the source, so equal fields must also give an equal
        // screen rectangle.
        AssertRect(rt.screenRect, copy.screenRect);
    }

    /// <summary>
    /// Compares each of the four numbers to within 0.001, because the scaled positions are floats
    /// and may miss the round values slightly.
    /// </summary>
    internal static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(MathF.Abs(expected.x - actual.x) < 1e-3f && MathF.Abs(expected.y - actual.y) < 1e-3f
            && MathF.Abs(expected.width - actual.width) < 1e-3f && MathF.Abs(expected.height - actual.height) < 1e-3f,
            $"expected {expected}, got {actual}");
    }
}
