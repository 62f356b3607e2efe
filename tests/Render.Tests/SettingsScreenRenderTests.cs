using GameTools;
using GameTools.I18n;
using Glowlane.Engine;

namespace Glowlane.Render.Tests;

/// <summary>The settings screen over the menu, drawn in the real window in each language.</summary>
public sealed class SettingsScreenRenderTests
{
    [WindowTheory]
    [InlineData("en", "Settings")]
    [InlineData("ru", "Настройки")]
    public void TheSettingsScreenCoversTheMenu(string locale, string title)
    {
        using var runtime = new IsolatedRuntime("glowlane-render-settings-");
        SettingsDB.Unload();
        try
        {
            GameLanguage.Store(locale);
            RenderWindow.Fresh();
            GameBoot.Start(null);
            EngineLoop.RunFrame(1f / 60f);
            MainMenu menu = EngineObject.FindObjectOfType<MainMenu>()!;
            SettingsScreen screen = menu.OpenSettings()!;
            screen.glow!.value = 0.6f;
            // English shows the empty address's placeholder, Russian a saved address with its note.
            if (locale == "ru") screen.SetContentServer("https://content.example.org");
            Frame f = RenderWindow.Shoot("settings-" + locale, frames: 10);

            var texts = new List<Glowlane.Engine.UI.Text>();
            screen.GetComponentsInChildren(texts, false);
            Assert.Contains(texts, t => t.text == title);
            Assert.Contains(texts, t => t.text == (locale == "ru" ? "Сервер контента" : "Content server"));
            Assert.Contains(texts, t => t.text == (locale == "ru" ? "https://content.example.org/" : "None: only what is on this device"));
            // The panel is dark and covers the menu's middle; the glow slider's fill shows its accent.
            int accent = 0;
            for (int y = 0; y < f.height; y++)
                for (int x = 0; x < f.width; x++)
                {
                    Color32 c = f.At(x, y);
                    if (c.r > 200 && c.g < 120 && c.b > 160) accent++;
                }
            Assert.True(accent > 2000, $"only {accent} accent pixels (slider fills, check marks)");
            Assert.True(f.Luminance(f.width / 2f, f.height / 2f) < 90f, "the menu shows through the panel");
        }
        finally
        {
            SettingsDB.Unload();
            PlayerSettings.Reset();
            GameController.config = null!;
            I18nService.Instance.SwitchLocale("ru");
        }
    }
}
