/*
 * Boots the game into its menu, opens the settings and the board's settings over them, fills in an
 * address and a name, and checks the status text and one pixel. The settings, board, config and
 * locale are static state, so they are cleared before the boot and put back in the finally block.
 */
using GameTools;
using GameTools.I18n;
using Glowlane.Engine;

namespace Glowlane.Render.Tests;

/// <summary>The online board's settings over the settings screen, drawn in the real window in each language.</summary>
public sealed class BoardSettingsRenderTests
{
    [WindowTheory]
    [InlineData("en")]
    [InlineData("ru")]
    public void TheBoardSettingsShowTheirFieldsAndState(string locale)
    {
        using var runtime = new IsolatedRuntime("glowlane-render-board-");
        SettingsDB.Unload();
        OnlineBoard.Reset();
        try
        {
            GameLanguage.Store(locale);
            RenderWindow.Fresh();
            GameBoot.Start(null);
            EngineLoop.RunFrame(1f / 60f);
            MainMenu menu = EngineObject.FindObjectOfType<MainMenu>()!;
            SettingsScreen settings = menu.OpenSettings()!;
            RenderWindow.Shoot("settings-with-board-" + locale, frames: 6);
            BoardSettingsScreen screen = settings.GetComponentInChildren<BoardSettingsRow>()!.Open()!;
            screen.address!.text = "http://127.0.0.1:8090/";
            screen.playerName!.text = "Night Rider";
            screen.Apply();
            Frame f = RenderWindow.Shoot("board-settings-" + locale, frames: 6);

            Assert.Equal(I18nService.Get(TextKeys.BoardOn), screen.status!.text);
            // Rows count from the bottom, so this point lies centred in the lowest tenth of the
            // picture; a luminance of 90 or more there means the panel does not cover what is
            // behind it.
            Assert.True(f.Luminance(f.width / 2f, f.height * 0.1f) < 90f, "the settings screen shows through the board's panel");
        }
        finally
        {
            BoardSender.StopGameSender();
            OnlineBoard.Reset();
            SettingsDB.Unload();
            PlayerSettings.Reset();
            GameController.config = null!;
            I18nService.Instance.SwitchLocale("ru");
        }
    }
}
