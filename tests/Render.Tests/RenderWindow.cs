using Glowlane.Engine;
using Glowlane.Engine.Desktop;

namespace Glowlane.Render.Tests;

/// <summary>The one hidden window all render tests share (the window library holds one per process).</summary>
internal static class RenderWindow
{
    internal const int Width = 540, Height = 960;
    static DesktopWindow? window;

    internal static string screenshotDir => Path.Combine(AppContext.BaseDirectory, "screenshots");

    /// <summary>A fresh runtime drawing into the shared window.</summary>
    internal static DesktopWindow Fresh()
    {
        EngineLoop.Reset();
        RenderSettings.Reset();
        EngineLoop.Initialize();
        window ??= DesktopWindow.Open(new DesktopWindowOptions { width = Width, height = Height, hidden = true, vsync = false, targetFrameRate = 0 });
        window.Attach();
        Screen.SetSize(Width, Height);
        return window;
    }

    /// <summary>A fresh runtime with the content installed and a canvas filled with <paramref name="backdrop"/>.</summary>
    internal static Engine.UI.Canvas CanvasOver(Color backdrop)
    {
        Fresh();
        Engine.Content.ContentLoader.Install();
        var canvas = new GameObject("Canvas").AddComponent<Engine.UI.Canvas>();
        Engine.UI.Image back = new GameObject("Back").AddComponent<Engine.UI.Image>();
        back.rectTransform.SetParent(canvas.transform, false);
        back.rectTransform.Stretch();
        back.color = backdrop;
        return canvas;
    }

    /// <summary>Runs frames, saves the last one as screenshots/NAME.png and returns its pixels (rows bottom to top).</summary>
    internal static Frame Shoot(string name, int frames = 3)
    {
        for (int i = 0; i < frames; i++) window!.RunFrame(1f / 60f);
        window!.renderer.SaveScreenshot(Path.Combine(screenshotDir, name + ".png"));
        Color32[] px = window.renderer.CaptureFrame(out int w, out int h);
        return new Frame(px, w, h);
    }
}

/// <summary>Pixels of a captured frame, origin bottom-left.</summary>
internal readonly record struct Frame(Color32[] pixels, int width, int height)
{
    public Color32 At(float x, float y) => pixels[Math.Clamp((int)y, 0, height - 1) * width + Math.Clamp((int)x, 0, width - 1)];

    public float Luminance(float x, float y)
    {
        Color32 c = At(x, y);
        return (c.r + c.g + c.b) / 3f;
    }
}
