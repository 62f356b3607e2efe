/*
 * Boots the whole game headless, clicks through from the settings row to the board's screen, and
 * edits its fields as a player would. After each edit the status line is compared with the
 * localized text for off, invalid or on, and the row behind it is checked too. The cached board is
 * then dropped, so the last checks show what reached the settings file.
 */
using GameTools;
using GameTools.I18n;
using Glowlane.Engine.UI;

/// <summary>The online board's settings, opened from its row on the settings screen: an edit stores the board, and the line under the fields says what became of it.</summary>
public sealed class BoardSettingsTests : GameTest
{
    /// <summary>
    /// The sender, board, settings and locale are static and outlive the test, so they are put back
    /// here for the next one.
    /// </summary>
    public override void Dispose()
    {
        BoardSender.StopGameSender();
        OnlineBoard.Reset();
        SettingsDB.Unload();
        I18nService.Instance.SwitchLocale("ru");
        base.Dispose();
    }

    [Fact]
    public void EditsStoreTheBoardAndTheLineSaysWhetherRunsGoToIt()
    {
        SettingsDB.Unload();
        Resources.root = Path.Combine(Application.dataPath, "Resources");
        var runner = new HeadlessRunner(540, 960, 1f / 60f);
        EngineLoop.renderer = new HeadlessRenderer();
        GameBoot.Start(null);
        runner.Run(3);
        SettingsScreen screen = EngineObject.FindObjectOfType<MainMenu>()!.OpenSettings()!;
        runner.Run(1);
        BoardSettingsRow row = screen.GetComponentInChildren<BoardSettingsRow>()!;
        Assert.Equal(I18nService.Get(TextKeys.BoardStateOff), row.state!.text);
        // The click aims at the button's screenRect, so the layout has to be current first.
        UiSystem.Rebuild();
        runner.input.Click(runner.input.nextFrame, row.open!.GetComponent<RectTransform>()!.screenRect.center);
        Assert.True(runner.RunUntil(() => row.screen is { isActiveAndEnabled: true }, 10), "the row's button opened nothing");
        BoardSettingsScreen rows = row.screen!;
        Assert.Equal(I18nService.Get(TextKeys.BoardOff), rows.status!.text);

        Edit(rows.address!, "http://127.0.0.1:9/");
        Assert.Equal(I18nService.Get(TextKeys.BoardInvalid), rows.status.text);      // no name yet
        Edit(rows.playerName!, "Rider One");
        Assert.Equal(I18nService.Get(TextKeys.BoardOn), rows.status.text);
        Assert.Equal(I18nService.Get(TextKeys.BoardStateOn), row.state.text);
        Edit(rows.address!, "not an address");
        Assert.Equal(I18nService.Get(TextKeys.BoardInvalid), rows.status.text);

        OnlineBoard.Reset();                                                           // read back from the file
        // The refused text did not replace the stored pair.
        Assert.Equal(("http://127.0.0.1:9/", "Rider One"), OnlineBoard.stored);
        rows.Close();
        // The row reuses its screen, and opening it again loads the stored address over the
        // refused text left in the field.
        Assert.Same(rows, row.Open());
        Assert.Equal("http://127.0.0.1:9/", rows.address!.text);
    }

    /// <summary>
    /// Takes the field through focus, change and loss of focus, so that its end-of-edit handling
    /// runs.
    /// </summary>
    static void Edit(InputField field, string text)
    {
        field.ActivateInputField();
        field.text = text;
        field.DeactivateInputField();
    }
}
