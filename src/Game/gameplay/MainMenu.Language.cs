using GameTools.I18n;
using Glowlane.Engine.UI;

/// <summary>The menu's language: the corner button and the texts the menu writes from code, rewritten on a switch.</summary>
public partial class MainMenu
{
    /// <summary>Switches to the next language; its label (a <c>LocalizeLabel</c>) names that language.</summary>
    public Button? languageButton;

    /// <summary>The bonus scene's titles by language, kept to retitle the button on a switch.</summary>
    BonusSceneInfo? bonusInfo;

    void SetUpLanguage()
    {
        GameLanguage.ApplyStored();
        addConnection = GameLanguage.Listen(ShowTexts);
        if (languageButton != null) addConnection = languageButton.Subscribe(() => SwitchLanguage(GameLanguage.Next(I18nService.Instance.Locale)));
    }

    /// <summary>Shows every text in <paramref name="locale"/> ("ru", "en") at once and keeps the choice for the next start; false for a language without a table.</summary>
    public bool SwitchLanguage(string locale) => GameLanguage.Select(locale);

    /// <summary>The texts of the menu that code writes (labels with a fixed key refresh themselves).</summary>
    void ShowTexts()
    {
        ShowBestScores();
        ShowBonusTitle();
        ShowDailyLine();
        recordsScreen?.Relabel();
    }

    void ShowBonusTitle()
    {
        if (bonusLabel != null && bonusBundleId != null)
            bonusLabel.text = bonusInfo?.TitleFor(I18nService.Instance.Locale) ?? bonusBundleId[BonusBundlePrefix.Length..];
    }
}
