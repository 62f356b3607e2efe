using Glowlane.Engine;

namespace Glowlane.Render.Tests;

/// <summary>The authored scenes, loaded from their data files and drawn in the real window.</summary>
public sealed class GameSceneRenderTests
{
    static float Hue(Color32 c)
    {
        Color.RGBToHSV(c, out float h, out _, out _);
        return h * 360f;
    }

    static bool IsHue(Color32 c, float hue, float tolerance = 14f)
    {
        Color.RGBToHSV(c, out float h, out float s, out float v);
        float d = MathF.Abs(h * 360f - hue);
        return MathF.Min(d, 360f - d) <= tolerance && s > 0.35f && v > 0.3f;
    }

    [WindowFact]
    public void Demo_scene_shows_its_cube_colours_the_glowing_object_right_of_centre_and_the_title()
    {
        RenderWindow.Fresh();
        GameBoot.Start("Demo");
        Frame f = RenderWindow.Shoot("demo-scene", frames: 30);

        // Every palette colour of the instanced cubes covers a good patch of the lower screen.
        float[] paletteHues = { Hue(new Color32(0x30, 0x50, 0xff, 255)), Hue(new Color32(0xff, 0x2f, 0xd0, 255)),
                                Hue(new Color32(0x20, 0xff, 0xc0, 255)), Hue(new Color32(0xff, 0x8a, 0x20, 255)) };
        foreach (float hue in paletteHues)
        {
            int hits = 0;
            for (int y = 0; y < f.height / 2; y += 2)
                for (int x = 0; x < f.width; x += 2)
                    if (IsHue(f.At(x, y), hue)) hits++;
            Assert.True(hits > 400, $"only {hits} sampled pixels of hue {hue:0} in the lower half");
        }

        // The beacon stands at +X: the engine's projection puts it right of centre, and the window draws it there.
        Transform beacon = EngineObject.FindObjectOfType<DemoSpin>()!.transform;
        Vector3 p = Camera.main!.WorldToScreenPoint(beacon.position);
        Assert.True(beacon.position.x > 0f && p.x > f.width / 2f, $"beacon projects to {p}");
        Color32 at = f.At(p.x, p.y);
        Assert.True(IsHue(at, Hue(new Color32(0xff, 0x2f, 0xd0, 255)), 25f) && at.r > 200, $"beacon pixel {at}");

        // The title: white text in the top band.
        int white = 0;
        for (int y = f.height - 130; y < f.height - 40; y++)
            for (int x = 0; x < f.width; x++)
            {
                Color32 c = f.At(x, y);
                if (c.r > 220 && c.g > 220 && c.b > 220) white++;
            }
        Assert.True(white > 300, $"only {white} white title pixels");
    }

    [WindowTheory]
    [InlineData("en", "A night road of light", "Start")]
    [InlineData("ru", "Ночная трасса света", "Старт")]
    public void Demo_scene_speaks_the_language_shown(string locale, string subtitle, string button)
    {
        using var runtime = new IsolatedRuntime("glowlane-render-demo-");
        GameTools.SettingsDB.Unload();
        try
        {
            GameLanguage.Store(locale);
            GameLanguage.ApplyStored();
            RenderWindow.Fresh();
            GameBoot.Start("Demo");
            RenderWindow.Shoot("demo-scene-" + locale, frames: 10);
            var texts = new List<Glowlane.Engine.UI.Text>();
            foreach (GameObject root in SceneManager.GetActiveScene().GetRootGameObjects()) root.GetComponentsInChildren(texts, false);
            // Every text on screen is in this language: the brand, the line under it, the button.
            Assert.Equal(["Glowlane", subtitle, button], texts.Select(t => t.text).Where(t => t.Length > 0));
        }
        finally
        {
            GameTools.SettingsDB.Unload();
            GameTools.I18n.I18nService.Instance.SwitchLocale("ru");
        }
    }

    [WindowFact]
    public void Road_viewer_shows_a_continuous_road_reaching_the_horizon()
    {
        RenderWindow.Fresh();
        // The viewer picks its road pieces from the shared generator: a fixed seed makes the picture repeatable.
        Glowlane.Engine.Reactive.SeededRandom.ReseedShared(7);
        GameBoot.Start("Roads");
        Frame f = RenderWindow.Shoot("road-viewer", frames: 400);

        static bool RowHasRoad(Frame f, int y)
        {
            int bright = 0;
            for (int x = 0; x < f.width; x++)
                if (f.Luminance(x, y) > 60f) bright++;
            return bright >= 2;
        }

        int top = -1;
        for (int y = f.height - 1; y >= 0 && top < 0; y--)
            if (RowHasRoad(f, y)) top = y;
        Assert.True(top > f.height * 0.4f, $"the road ends at row {top} of {f.height}");
        for (int y = 0; y <= top; y++)
            Assert.True(RowHasRoad(f, y), $"gap in the road at row {y} (top {top})");
    }
}
