using Glowlane.Engine.UI;

/// <summary>
/// The in-game debug overlay: a bar of tab buttons over one content area per tab, built with <see cref="DebugLayout"/>.
/// Hidden at start; opens when all four quarters of the screen were touched within <see cref="pressDuration"/> seconds,
/// or with F2, which also closes it. Game time stands still while it is open. Subclasses add tabs in <see cref="Init"/>.
/// </summary>
public class DebugMenu : ConnectableObject
{
    public const string LogsTab = "Logs And Profiler";

    /// <summary>Tab to open at start (command line), or null.</summary>
    public static string? openOnStart;

    public RectTransform? tabBar;
    public RectTransform? content;
    public DebugUIElementFactory? factory;
    public RectTransform? windowAnchor;
    public float pressDuration = 2f;

    [NonSerialized] public readonly Dictionary<string, RectTransform> tabContents = new();
    [NonSerialized] public readonly Cell<string> selectedDebugMenuTab = new("");
    [NonSerialized] public readonly Cell<bool> shownCell = new(false);
    [NonSerialized] public float topRightTime, bottomRightTime, topLeftTime, bottomLeftTime;

    /// <summary>Whether the event system was on before the menu switched it on (levels switch it off).</summary>
    [NonSerialized] bool? eventSystemWasEnabled;

    public bool shown
    {
        get => shownCell.Value;
        set => shownCell.Value = value;
    }

    public bool viewFilled => tabContents.Count > 0;

    Canvas? canvas => GetComponent<Canvas>();

    DebugUIElementFactory Factory => factory ??= DebugUIElementFactory.Load();

    protected override void Start()
    {
        if (canvas != null) canvas.enabled = shown;
        if (openOnStart is { } tab)
        {
            openOnStart = null;
            Show();
            if (tab == LogsTab) DebugConsole.OpenPanel(this);
            else selectedDebugMenuTab.Value = tab;
        }
    }

    /// <summary>Adds the game's tabs with <see cref="Tab"/>; runs before the built-in tab is added.</summary>
    protected virtual void Init() { }

    /// <summary>Throws the tabs away and builds them again.</summary>
    public void ReFillView()
    {
        DisconnectAll();
        tabContents.Clear();
        if (tabBar != null) DestroyChildren(tabBar, null);
        if (content != null) DestroyChildren(content, "Tab");
        Init();
        Tab(LogsTab, () => DebugConsole.OpenPanel(this));
        // The first opening shows the first tab rather than an empty page.
        if (!tabContents.ContainsKey(selectedDebugMenuTab.Value)) selectedDebugMenuTab.Value = tabContents.Keys.First();
        AddConnection(selectedDebugMenuTab.Bind(SetActiveTab));
    }

    static void DestroyChildren(Transform parent, string? nameContains)
    {
        for (int i = parent.childCount - 1; i >= 0; i--)
        {
            GameObject child = parent.GetChild(i).gameObject;
            if (nameContains != null && !child.name.Contains(nameContains, StringComparison.Ordinal)) continue;
            child.SetActive(false);
            Destroy(child);
        }
    }

    /// <summary>
    /// A tab button and its content layout. A click runs <paramref name="specialFunction"/> when given
    /// (the selection stays), otherwise it selects the tab.
    /// </summary>
    public DebugLayout Tab(string name, Action? specialFunction = null)
    {
        DebugUIElementFactory f = Factory;
        DebugTabButton button = f.Tab();
        button.gameObject.name = "Tab" + name;
        button.transform.SetParent(tabBar, false);
        button.Show(name, selectedDebugMenuTab.Map(s => s == name), this);
        AddConnection(button.button.Subscribe(() =>
        {
            if (specialFunction != null) specialFunction();
            else selectedDebugMenuTab.Value = name;
        }));
        button.transform.localScale = Vector3.one;

        DebugLayout layout = DebugLayout.NewLayout(f, LayoutType.Horizontal, new GameObject("Tab" + name + "Content"));
        RectTransform rt = layout.rect;
        rt.SetParent(content, false);
        rt.anchorMin = Vector2.zero;
        rt.anchorMax = Vector2.one;
        rt.sizeDelta = Vector2.zero;
        rt.anchoredPosition = Vector2.zero;
        rt.localScale = Vector3.one;
        tabContents[name] = rt;
        return layout;
    }

    public void SetActiveTab(string tab)
    {
        selectedDebugMenuTab.Value = tab;
        foreach (var (name, rt) in tabContents) rt.gameObject.SetActiveSafe(name == tab);
    }

    /// <summary>A window from the factory's template under <see cref="windowAnchor"/>; returns its layout.</summary>
    public DebugLayout Window(string title)
    {
        DebugUIElementFactory f = Factory;
        DebugWindow w = Instantiate(DebugUIElementFactory.Required(f.debugWindow, "debugWindow"), windowAnchor ?? (RectTransform)transform, false);
        w.gameObject.SetActive(true);
        if (w.title != null) w.title.text = title;
        DebugLayout layout = w.layout ?? throw new InvalidOperationException("the debug window template has no layout");
        layout.factory = f;
        return layout;
    }

    public void Show()
    {
        Time.timeScale = 0f;
        topRightTime = 0f;
        shown = true;
        if (canvas != null) canvas.enabled = true;
        // A level switches the event system off; the menu needs it while open.
        if (EventSystem.current is { } events && eventSystemWasEnabled == null)
        {
            eventSystemWasEnabled = events.enabled;
            events.enabled = true;
        }
        if (!viewFilled) ReFillView();
    }

    public void Hide()
    {
        Time.timeScale = 1f;
        shown = false;
        if (canvas != null) canvas.enabled = false;
        if (eventSystemWasEnabled is bool was && EventSystem.current is { } events) events.enabled = was;
        eventSystemWasEnabled = null;
    }

    protected override void Update()
    {
        if (!shown) UpdateShowing();
        if (Input.GetKeyDown(KeyCode.F2))
        {
            if (shown) Hide();
            else Show();
        }
    }

    /// <summary>Notes the touches of this frame and opens the menu once every quarter was touched within <see cref="pressDuration"/>.</summary>
    public void UpdateShowing()
    {
        for (int i = 0; i < Input.touchCount; i++) ProcessTouch(Input.GetTouch(i).position);
        if (Input.GetMouseButtonUp(0)) ProcessTouch(Input.mousePosition);
        float t = MathF.Max(0f, Time.time - pressDuration);
        if (topRightTime > t && bottomRightTime > t && topLeftTime > t && bottomLeftTime > t) Show();
    }

    /// <summary>Stores the current game time as the latest touch of the quarter holding <paramref name="position"/> (pixels, origin bottom-left).</summary>
    public void ProcessTouch(Vector2 position)
    {
        bool right = position.x > Screen.width / 2f, top = position.y > Screen.height / 2f;
        float now = Time.time;
        if (right && top) topRightTime = now;
        else if (right) bottomRightTime = now;
        else if (top) topLeftTime = now;
        else bottomLeftTime = now;
    }

    protected override void OnDestroy()
    {
        if (shown) Hide();
        base.OnDestroy();
    }
}
