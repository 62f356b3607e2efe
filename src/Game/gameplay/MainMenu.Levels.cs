using System.Globalization;
using Glowlane.Engine.UI;

/// <summary>
/// The level choice: under each start button a row of chips, one per level of its scene, showing the level's best
/// stars and whether it is open; the default level (what the start button plays) stands out. A press on an open chip
/// plays that level.
/// </summary>
public partial class MainMenu
{
    /// <summary>One chip (a <see cref="LevelChip"/>), kept inactive and copied into the rows.</summary>
    public LevelChip? levelChipTemplate;
    /// <summary>The chip row of start button i.</summary>
    public List<RectTransform> levelRows = new();
    /// <summary>The chip row of the bonus button.</summary>
    public RectTransform? bonusLevelRow;
    public float levelChipSpacing = 52f;

    readonly Dictionary<RectTransform, List<LevelChip>> chips = new();

    /// <summary>Fills every chip row from the records (made on first use, grown when a scene has more levels).</summary>
    public void ShowLevelRows()
    {
        for (int i = 0; i < levelRows.Count; i++)
        {
            int index = i + DefaultScene;
            if (levelRows[i] != null && index < SceneManager.sceneCountInBuildSettings)
            {
                int scene = index;
                FillRow(levelRows[i], SceneManager.GetDefinition(index).name, level => run = RunChosenLevel(scene, level));
            }
        }
        if (bonusLevelRow != null && bonusSceneName != null && bonusBundleId != null)
        {
            string id = bonusBundleId;
            FillRow(bonusLevelRow, bonusSceneName, level => run = RunBonusLevel(id, level));
        }
    }

    /// <summary>The chips of <paramref name="row"/> as shown, for tests and the bot; empty before the row was filled.</summary>
    public IReadOnlyList<LevelChip> ChipsOf(RectTransform row) => chips.TryGetValue(row, out List<LevelChip>? list) ? list : [];

    /// <summary>The chip row of the scene named <paramref name="scene"/> (a visual scene or the bonus scene), or null.</summary>
    public RectTransform? LevelRowFor(string scene)
    {
        if (bonusSceneName != null && string.Equals(scene, bonusSceneName, StringComparison.OrdinalIgnoreCase)) return bonusLevelRow;
        int index = VisualSceneIndex(scene);
        return index >= 0 && index - DefaultScene < levelRows.Count ? levelRows[index - DefaultScene] : null;
    }

    Task RunChosenLevel(int scene, int level)
    {
        string name = SceneManager.GetDefinition(scene).name;
        return RunLevel(scene, LevelIdentity.Fresh(name, level));
    }

    void FillRow(RectTransform row, string scene, Action<int> play)
    {
        if (levelChipTemplate == null) return;
        if (!chips.TryGetValue(row, out List<LevelChip>? list)) chips[row] = list = new List<LevelChip>();
        int count = LevelProgress.LevelCount(scene);
        while (list.Count < count)
        {
            int level = list.Count + 1;
            LevelChip chip = Instantiate(levelChipTemplate, row, false);
            chip.gameObject.name = $"Level {level}";
            chip.gameObject.SetActive(true);
            chip.rectTransform.anchoredPosition = new Vector2(0f, 0f);
            if (chip.button != null) addConnection = chip.button.Subscribe(() =>
            {
                if (LevelProgress.IsOpen(scene, level)) play(level);
            });
            list.Add(chip);
        }
        int defaultLevel = LevelProgress.DefaultLevel(scene);
        for (int i = 0; i < list.Count; i++)
        {
            LevelChip chip = list[i];
            int level = i + 1;
            bool shown = level <= count;
            chip.gameObject.SetActive(shown);
            if (!shown) continue;
            chip.rectTransform.anchoredPosition = new Vector2(levelChipSpacing * (i - (count - 1) * 0.5f), 0f);
            chip.Show(level, LevelProgress.IsOpen(scene, level), Records.BestStars(scene, level), level == defaultLevel);
        }
    }
}

/// <summary>One level in the menu's level choice: its number, its best stars, locked or open, the default or not.</summary>
public sealed class LevelChip : Behaviour
{
    public Button? button;
    public Image? background;
    public Text? number;
    /// <summary>Three small stars, lit up to the level's best.</summary>
    public List<Image> stars = new();
    public Color openColor = new(1f, 1f, 1f, 0.22f);
    public Color defaultColor = new(1f, 1f, 1f, 0.55f);
    public Color lockedColor = new(0f, 0f, 0f, 0.35f);
    public Color litStar = Color.white;
    public Color darkStar = new(0f, 0f, 0f, 0.55f);

    [NonSerialized] public int level;
    [NonSerialized] public bool open;
    [NonSerialized] public int bestStars;
    [NonSerialized] public bool isDefault;

    public RectTransform rectTransform => (RectTransform)transform;

    public void Show(int level, bool open, int bestStars, bool isDefault)
    {
        this.level = level;
        this.open = open;
        this.bestStars = bestStars;
        this.isDefault = isDefault;
        if (button != null) button.interactable = open;
        if (background != null) background.color = !open ? lockedColor : isDefault ? defaultColor : openColor;
        if (number != null)
        {
            number.text = level.ToString(CultureInfo.InvariantCulture);
            number.color = new Color(1f, 1f, 1f, open ? 1f : 0.4f);
        }
        for (int k = 0; k < stars.Count; k++)
            if (stars[k] != null)
            {
                stars[k].color = k < bestStars ? litStar : darkStar;
                stars[k].gameObject.SetActive(open);
            }
    }
}
