using Glowlane.Engine.UI;

/// <summary>
/// What the menu tells about scores: each start button's best line (its title centred on the button while the scene
/// has none) and the star row of the last run, labelled as such.
/// </summary>
public partial class MainMenu
{
    /// <summary>Opacity of the star row before a level was played since the menu woke: nothing to show yet.</summary>
    public const float NoRunStarAlpha = 0.35f;

    /// <summary>The star row: the last run's stars.</summary>
    public List<Image> stars = new();
    /// <summary>"Last run", over the star row once a level was played.</summary>
    public Text? lastRunLabel;
    /// <summary>The second line of start button i: the best score and stars of its scene.</summary>
    public List<Text> bestLabels = new();
    /// <summary>The title of start button i, moved up to make room for its best line.</summary>
    public List<Text> titleLabels = new();

    /// <summary>Stars of the last run played since the menu woke; −1 before the first.</summary>
    [NonSerialized] public int lastRunStars = -1;

    /// <summary>Where a start button's title begins (a share of its height): above the best line, or above the level chips alone.</summary>
    public const float TitleBottomWithBest = 0.6f, TitleBottomAlone = 0.36f;

    /// <summary>
    /// Writes each start button's second line (the level a press plays, its best score and stars), places the titles
    /// for it and fills the level chips.
    /// </summary>
    public void ShowBestScores()
    {
        for (int i = 0; i < bestLabels.Count; i++)
        {
            int index = i + DefaultScene;
            if (bestLabels[i] == null || index >= SceneManager.sceneCountInBuildSettings) continue;
            bestLabels[i].text = LevelProgress.ButtonLine(SceneManager.GetDefinition(index).name);
            PlaceTitle(i < titleLabels.Count ? titleLabels[i] : null, bestLabels[i].text.Length > 0);
        }
        if (bonusBestLabel != null)
        {
            bonusBestLabel.text = bonusSceneName == null ? "" : LevelProgress.ButtonLine(bonusSceneName);
            PlaceTitle(bonusLabel, bonusBestLabel.text.Length > 0);
        }
        ShowLevelRows();
    }

    /// <summary>A title takes the part above the level chips without a best line, and the upper part above one.</summary>
    static void PlaceTitle(Text? title, bool withBest)
    {
        if (title == null) return;
        RectTransform rect = title.rectTransform;
        rect.anchorMin = new Vector2(rect.anchorMin.x, withBest ? TitleBottomWithBest : TitleBottomAlone);
    }

    /// <summary>Colours the star row with the last run's <paramref name="earned"/> stars and labels it as that run's.</summary>
    public void ShowLastRun(int earned)
    {
        lastRunStars = earned;
        ColorStars(earned);
        if (lastRunLabel != null) lastRunLabel.alpha = 1f;
    }

    /// <summary>Star k is white when k is below <paramref name="earned"/>, black otherwise; dimmed before any run.</summary>
    public void ColorStars(int earned)
    {
        float alpha = lastRunStars < 0 ? NoRunStarAlpha : 1f;
        for (int k = 0; k < stars.Count; k++)
            if (stars[k] != null) stars[k].color = (k < earned ? Color.white : Color.black).WithAlpha(alpha);
    }

    /// <summary>The star row and its label as they are before the first run.</summary>
    void SetUpStarRow()
    {
        if (lastRunLabel != null) lastRunLabel.alpha = 0f;
        ColorStars(0);
    }
}
