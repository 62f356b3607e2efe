using System.Globalization;
using System.Reflection;
using GameTools;
using static DebugLayoutOptions;

/// <summary>
/// The game's debug menu: live tuning of the gameplay record, the local settings, the running level and
/// a scene starter, beside the built-in console tab.
/// </summary>
public sealed class GameDebugMenu : DebugMenu
{
    public const string TuningTab = "Tuning", SettingsTab = "Settings", LevelTab = "Level", ScenesTab = "Scenes";
    public const float RowSize = 65f;
    /// <summary>Items of a number list share the room after the name equally.</summary>
    static readonly DebugLayoutOptions ListItem = new() { flexibleSpace = 1f, forceSize = 1f };

    [NonSerialized] public readonly ReactiveCollection<string> sceneNames = new();
    [NonSerialized] public readonly Cell<string> selectedScene = new("");
    [NonSerialized] DebugLayout? levelTab;
    [NonSerialized] GameController? drawnLevel;

    protected override void Init()
    {
        GameController.LazyLoadConfig();
        DebugLayout tuning = Tab(TuningTab).ScrollLayout();
        tuning.DrawAllFields(GameController.config, RowSize, NamingType.Lined, DrawTuningNumbers);

        DebugLayout settings = Tab(SettingsTab).Column();
        settings.DrawAllFields(SettingsDB.Instance, RowSize, NamingType.Lined, DebugLayout.DrawCellField);
        settings.Action("Save settings", SettingsDB.SaveLocally);

        levelTab = Tab(LevelTab).Column();
        drawnLevel = null;
        FillLevelTab();

        DebugLayout scenes = Tab(ScenesTab).Column();
        sceneNames.Reset(Enumerable.Range(0, SceneManager.sceneCountInBuildSettings).Select(i => SceneManager.GetDefinition(i).name));
        if (selectedScene.Value.Length == 0 && sceneNames.Count > 0) selectedScene.Value = sceneNames[0];
        scenes.ScrollSingleSelection(sceneNames, selectedScene, 1f);
        scenes.Action("Start scene", StartSelectedScene);
    }

    void StartSelectedScene()
    {
        if (SceneManager.IndexOf(selectedScene.Value) < 0) return;
        Hide();
        SceneManager.LoadScene(selectedScene.Value);
    }

    static GameController? runningLevel
    {
        get
        {
            GameController? gc = FindObjectOfType<GameController>();
            return gc != null && gc.playing ? gc : null;
        }
    }

    protected override void Update()
    {
        base.Update();
        if (!shown) return;
        if (runningLevel is { } gc)
        {
            // The target speed is a cell of the multiplier and the mode; a tuned base speed must move it too.
            float target = GameController.TargetSpeed(GameController.config, gc.comboMultiplier.Value, gc.ultimateModActive);
            gc.speed.EaseTo(target);
        }
        if (viewFilled && runningLevel != drawnLevel) FillLevelTab();
    }

    /// <summary>The running level's numbers (editable) and a button that finishes it; redrawn when another level runs.</summary>
    void FillLevelTab()
    {
        if (levelTab == null) return;
        for (int i = levelTab.transform.childCount - 1; i >= 0; i--)
        {
            GameObject child = levelTab.transform.GetChild(i).gameObject;
            child.SetActive(false);
            Destroy(child);
        }
        levelTab.DisconnectAll();
        GameController? gc = drawnLevel = runningLevel;
        if (gc == null)
        {
            levelTab.Label("no level is running");
            return;
        }
        DebugLayoutOptions row = Fixed(RowSize);
        levelTab.Title("Level " + (gc.levelConfig != null ? gc.levelConfig.gameObject.scene?.name : ""), row);
        levelTab.NumberSelector("score", gc.scoreCell, null, row);
        levelTab.NumberSelector("cubeStreak", gc.cubeStreakCell, null, row);
        levelTab.NumberSelector("comboMultiplier", gc.comboMultiplier, new DebugMenuIntRangeAttribute(1, GameController.config.maxComboMultiplier), row);
        levelTab.NumberSelector("missBuffer", gc.missBufferCell, new DebugMenuIntRangeAttribute(0, gc.maxMissBuffer), row);
        levelTab.Toggle("Ultimate mode", gc.ultimateModActiveCell);
        levelTab.Action("Finish level", () =>
        {
            gc.FinishLevel();
            Hide();
        });
    }

    /// <summary>Floats and lists of numbers, which the generic drawer leaves out, as number inputs writing into the live record.</summary>
    static bool DrawTuningNumbers(object obj, FieldInfo field, DebugLayout layout)
    {
        switch (field.GetValue(obj))
        {
            case float f when field.FieldType == typeof(float):
                layout.NumberSelector(field.Name, Live(layout, f, v =>
                {
                    field.SetValue(obj, v);
                    (obj as Behaviour)?.SettingChanged();
                }), field.GetCustomAttribute<DebugMenuFloatRangeAttribute>(), Fixed(RowSize));
                return true;
            case IList<float> floats:
                DrawNumberList(layout, field.Name, floats.Count, (row, i) => row.NumberSelector("", Live(layout, floats[i], v => floats[i] = v), null, ListItem));
                return true;
            case IList<int> ints:
                DrawNumberList(layout, field.Name, ints.Count, (row, i) => row.NumberSelector("", Live(layout, ints[i], v => ints[i] = v), null, ListItem));
                return true;
            default:
                return false;
        }
    }

    /// <summary>A cell starting at <paramref name="value"/> whose changes are stored by <paramref name="store"/> while the layout lives.</summary>
    static Cell<T> Live<T>(DebugLayout layout, T value, Action<T> store)
    {
        var cell = new Cell<T>(value);
        layout.AddConnection(cell.ListenUpdates(store));
        return cell;
    }

    /// <summary>A row like a named field's: the name on the left, one number input per item after it.</summary>
    static void DrawNumberList(DebugLayout layout, string name, int count, Action<DebugLayout, int> drawItem)
    {
        GameObject option = layout.InstantiateInLayout(DebugUIElementFactory.Required(layout.factory.optionTemplate, "optionTemplate"), Fixed(RowSize));
        DebugLayout row = DebugLayout.NewLayout(layout.factory, LayoutType.Horizontal, option);
        row.RemovePaddings();
        if (option.GetComponentInChildren<Glowlane.Engine.UI.Text>() is { } label)
        {
            label.text = DebugLayout.Readable(name) + ":";
            // The name keeps a third of the row, as beside any other editor.
            label.transform.parent!.gameObject.GetOrAddComponent<Glowlane.Engine.UI.LayoutElement>().flexibleWidth = count / 2f;
        }
        for (int i = 0; i < count; i++) drawItem(row, i);
    }
}
