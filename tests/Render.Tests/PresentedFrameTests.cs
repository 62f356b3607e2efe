using Glowlane.Engine;
using Glowlane.Engine.Desktop;
using Glowlane.Engine.UI;
using Raylib = Raylib_cs.Raylib;

namespace Glowlane.Render.Tests;

/// <summary>
/// The window shows the frame composed straight into its back buffer, while captures compose the same frame again
/// off screen: these read the back buffer at the moment of presenting and hold the two against each other.
/// </summary>
public sealed class PresentedFrameTests
{
    /// <summary>The back buffer as it is about to be presented, rows bottom to top.</summary>
    static unsafe Frame ReadBackBuffer()
    {
        Raylib_cs.Image img = Raylib.LoadImageFromScreen();
        try
        {
            int w = img.Width, h = img.Height;
            var rgba = new ReadOnlySpan<Color32>(img.Data, w * h);
            var px = new Color32[w * h];
            // The screen image runs top to bottom.
            for (int y = 0; y < h; y++) rgba.Slice((h - 1 - y) * w, w).CopyTo(px.AsSpan(y * w, w));
            for (int i = 0; i < px.Length; i++) px[i].a = 255;
            return new Frame(px, w, h);
        }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>Runs one frame and returns what the window was given and what a capture after it reads.</summary>
    static (Frame presented, Frame captured) PresentAndCapture(DesktopWindow window, Action runFrame)
    {
        Frame? presented = null;
        window.renderer.beforePresent = () => presented = ReadBackBuffer();
        try { runFrame(); }
        finally { window.renderer.beforePresent = null; }
        Color32[] px = window.renderer.CaptureFrame(out int w, out int h);
        return (presented ?? throw new InvalidOperationException("the frame was not presented"), new Frame(px, w, h));
    }

    static Camera AddCamera(CameraClearFlags clear, Color background)
    {
        var go = new GameObject("Camera") { tag = "MainCamera" };
        go.transform.position = new Vector3(0, 0, -6);
        go.transform.LookAt(Vector3.zero, Vector3.up);
        var cam = go.AddComponent<Camera>();
        cam.clearFlags = clear;
        cam.backgroundColor = background;
        return cam;
    }

    /// <summary>A camera over the gradient sky looking at a lit cube that glows.</summary>
    static void GlowingCubeUnderTheSky()
    {
        AddCamera(CameraClearFlags.Skybox, Color.black);
        RenderSettings.skyColorTop = Color.FromHex("#0b0420");
        RenderSettings.skyColorBottom = Color.FromHex("#2a0d05");
        var glowing = new Material(Shader.Find("Glowlane/Lit")) { color = new Color(0.2f, 0.2f, 0.2f) };
        glowing.SetColor("_EmissionColor", new Color(1f, 0.4f, 0.9f));
        var cube = new GameObject("Cube");
        cube.AddComponent<MeshFilter>().sharedMesh = Mesh.CreateCube();
        cube.AddComponent<MeshRenderer>().sharedMaterial = glowing;
    }

    [WindowFact]
    public void A_capture_reads_exactly_the_presented_frame_with_the_ui_over_it_with_and_without_glow()
    {
        DesktopWindow window = RenderWindow.Fresh();
        GlowingCubeUnderTheSky();
        // Over the cube and its glow: a half-transparent panel and a text, blended onto the composed frame.
        EngineLoop.beforeRender += () =>
        {
            UiSystem.drawList.AddQuad(new UiQuad { rect = new Rect(100, 380, 340, 200), color = new Color(0.1f, 0.6f, 1f, 0.5f) });
            UiSystem.drawList.AddText(new UiText { rect = new Rect(20, 800, 500, 100), text = "Glowlane 1234", fontSize = 48, alignment = TextAnchor.MiddleCenter, color = Color.white });
        };
        RenderWindow.Shoot("presented-warm-up");

        foreach (float glow in new[] { 0f, 1f })
        {
            RenderSettings.glowIntensity = glow;
            var (presented, captured) = PresentAndCapture(window, () => window.RunFrame(1f / 60f));
            Assert.Equal((presented.width, presented.height), (captured.width, captured.height));
            int differing = 0, first = -1;
            for (int i = 0; i < captured.pixels.Length; i++)
                if (!captured.pixels[i].Equals(presented.pixels[i]) && differing++ == 0) first = i;
            Assert.True(differing == 0,
                $"glow {glow}: {differing} pixels differ, the first at ({first % captured.width}, {first / captured.width}): captured {(first >= 0 ? captured.pixels[first] : default)}, presented {(first >= 0 ? presented.pixels[first] : default)}");
        }
    }

    [WindowFact]
    public void A_frame_smaller_than_the_window_is_stretched_over_it_ui_clipping_included()
    {
        DesktopWindow window = RenderWindow.Fresh();
        AddCamera(CameraClearFlags.SolidColor, new Color(0.8f, 0f, 0f));
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        // A mask at (20, 20) of 100 × 100 frame pixels, over a green image that reaches far beyond it.
        Image mask = new GameObject("Mask").AddComponent<RectTransform>().gameObject.AddComponent<Image>();
        mask.rectTransform.SetParent(canvas.transform, false);
        mask.rectTransform.anchorMin = mask.rectTransform.anchorMax = mask.rectTransform.pivot = Vector2.zero;
        mask.rectTransform.anchoredPosition = new Vector2(20, 20);
        mask.rectTransform.sizeDelta = new Vector2(100, 100);
        mask.color = new Color(0f, 0f, 0.8f);
        mask.gameObject.AddComponent<RectMask>();
        Image inside = new GameObject("Inside").AddComponent<RectTransform>().gameObject.AddComponent<Image>();
        inside.rectTransform.SetParent(mask.transform, false);
        inside.rectTransform.anchorMin = inside.rectTransform.anchorMax = inside.rectTransform.pivot = Vector2.zero;
        inside.rectTransform.sizeDelta = new Vector2(300, 300);
        inside.color = new Color(0f, 0.8f, 0f);

        // The engine draws at half the window's size; the window's own frame step would put the size back.
        const int half = 2;
        Screen.SetSize(RenderWindow.Width / half, RenderWindow.Height / half);
        EngineLoop.RunFrame(1f / 60f);
        var (presented, captured) = PresentAndCapture(window, () => EngineLoop.RunFrame(1f / 60f));

        window.renderer.SaveScreenshot(Path.Combine(RenderWindow.screenshotDir, "stretched-frame.png"));
        // The canvas scales its layout to the screen: where the mask landed, in frame pixels.
        Rect m = mask.rectTransform.screenRect;
        Assert.Equal((RenderWindow.Width / half, RenderWindow.Height / half), (captured.width, captured.height));
        Assert.Equal((RenderWindow.Width, RenderWindow.Height), (presented.width, presented.height));
        // Frame pixel (x, y) shows at window pixel (2x, 2y): each point holds the same colour in both.
        (float x, float y, string what)[] points =
        {
            (2, 2, "background near the origin"), (captured.width - 3, captured.height - 3, "background in the far corner"),
            (m.center.x, m.center.y, "green inside the mask"), (m.xMax - 3, m.yMax - 3, "green just inside the mask's far corner"),
            (m.xMax + 20, m.center.y, "background beside the mask, where the image is clipped"), (m.center.x, m.yMax + 20, "background above the mask"),
        };
        foreach (var (x, y, what) in points)
        {
            Color32 c = captured.At(x, y), p = presented.At(x * half, y * half);
            Assert.True(Math.Abs(c.r - p.r) <= 2 && Math.Abs(c.g - p.g) <= 2 && Math.Abs(c.b - p.b) <= 2,
                $"{what}: captured {c} at ({x}, {y}), presented {p} at ({x * half}, {y * half})");
        }
        Color32 green = captured.At(m.center.x, m.center.y), clipped = captured.At(m.xMax + 20, m.center.y);
        Assert.True(green.g > 150 && green.r < 50 && clipped.r > 150 && clipped.g < 50, $"the capture reads {green} inside the mask and {clipped} beside it");
    }

    [WindowFact]
    public void A_dimming_over_the_whole_frame_mixed_in_by_the_composite_looks_as_the_blended_quad_would()
    {
        DesktopWindow window = RenderWindow.Fresh();
        GlowingCubeUnderTheSky();
        RenderSettings.glowIntensity = 1f;
        // The whole frame (mixed in by the composite), one pixel short of it (blended as a quad), or none.
        float dimWidth = 0f;
        EngineLoop.beforeRender += () =>
        {
            // No canvas rebuilds the list here: this frame's quad alone.
            UiSystem.drawList.Clear();
            if (dimWidth > 0f) UiSystem.drawList.AddQuad(new UiQuad { rect = new Rect(0, 0, dimWidth, Screen.height), color = new Color(0.2f, 0.05f, 0.4f, 0.6f) });
        };
        RenderWindow.Shoot("dimming-warm-up");
        Frame Shot(float width)
        {
            dimWidth = width;
            return PresentAndCapture(window, () => window.RunFrame(1f / 60f)).presented;
        }
        Frame mixed = Shot(Screen.width), blended = Shot(Screen.width - 1), plain = Shot(0f);

        int worst = 0, dimmed = 0, at = 0;
        for (int y = 0; y < mixed.height; y++)
            for (int x = 0; x < mixed.width - 1; x++)
            {
                Color32 a = mixed.pixels[y * mixed.width + x], b = blended.pixels[y * mixed.width + x];
                int d = Math.Max(Math.Abs(a.r - b.r), Math.Max(Math.Abs(a.g - b.g), Math.Abs(a.b - b.b)));
                if (d > worst) (worst, at) = (d, y * mixed.width + x);
                if (!a.Equals(plain.pixels[y * mixed.width + x])) dimmed++;
            }
        Assert.True(worst <= 2, $"the mixed dimming differs from the blended one by up to {worst} a channel, at ({at % mixed.width}, {at / mixed.width}): mixed {mixed.pixels[at]}, blended {blended.pixels[at]}, none {plain.pixels[at]}");
        Assert.True(dimmed > mixed.pixels.Length / 2, $"only {dimmed} pixels were dimmed");
    }
}
