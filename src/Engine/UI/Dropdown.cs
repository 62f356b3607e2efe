namespace Glowlane.Engine.UI;

/// <summary>
/// A choice of one of <see cref="options"/>: <see cref="captionText"/> shows the chosen one; a click
/// opens a copy of <see cref="template"/> over the whole canvas with one item per option, a click on an
/// item picks it (firing <see cref="onValueChanged"/> when it differs) and closes the list, a click
/// anywhere else closes it. The item is the <see cref="Toggle"/> above <see cref="itemText"/> (it is on
/// for the chosen option), or the label itself when there is none.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    /// <summary>Shows the chosen option.</summary>
    public Text? captionText;
    /// <summary>The look of the open list (kept inactive), placed where the list opens relative to the drop-down.</summary>
    public RectTransform? template;
    /// <summary>The label of the one item inside <see cref="template"/>.</summary>
    public Text? itemText;
    /// <summary>The option texts; call <see cref="RefreshShownValue"/> after changing them directly.</summary>
    public List<string> options = new();
    [SerializeField] int storedValue;

    /// <summary>Fired with the index of the picked option when it changes; listeners are run-time only.</summary>
    public UiEvent<int> onValueChanged { get; } = new();

    GameObject? list, blocker;

    /// <summary>Index of the chosen option (clamped to the options).</summary>
    public int value
    {
        get => storedValue;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int v) => Set(v, false);

    /// <summary>The open list; null while closed.</summary>
    public GameObject? shownList => IsAlive(list) ? list : null;
    public bool isExpanded => shownList != null;

    void Set(int v, bool notify)
    {
        v = options.Count == 0 ? 0 : Mathf.Clamp(v, 0, options.Count - 1);
        bool changed = v != storedValue;
        storedValue = v;
        RefreshShownValue();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    public void AddOptions(IEnumerable<string> texts)
    {
        options.AddRange(texts);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        storedValue = 0;
        RefreshShownValue();
    }

    /// <summary>Shows the chosen option's text in the caption.</summary>
    public void RefreshShownValue()
    {
        if (!IsAlive(captionText)) return;
        string shown = storedValue < options.Count ? options[storedValue] : "";
        if (!ReferenceEquals(captionText!.text, shown)) captionText.text = shown;
    }

    protected internal override void OnEnable() => RefreshShownValue();

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        if (isExpanded) Hide();
        else Show();
    }

    /// <summary>Opens the list (the last thing its root canvas draws, over a blocker that closes it).</summary>
    public void Show()
    {
        if (isExpanded || !isActiveAndEnabled) return;
        if (!IsAlive(template) || !IsAlive(itemText))
        {
            Debug.LogError($"drop-down {name} needs a template and an item text to open");
            return;
        }
        Canvas? canvas = RootCanvas();
        if (canvas == null) return;
        Transform root = canvas.transform;
        float unitsPerPixel = 1f / canvas.scaleFactor;

        blocker = new GameObject("Blocker");
        var blockRect = blocker.AddComponent<RectTransform>();
        blockRect.SetParent(root, false);
        blockRect.Stretch();
        blocker.AddComponent<Image>().color = Color.clear;
        blocker.AddComponent<Button>().onClick.AddListener(Hide);

        // Where the template is now, in the root canvas's units; the list grows downwards from its top.
        Rect at = template!.screenRect;
        GameObject copy = Instantiate(template.gameObject, root);
        list = copy;
        copy.name = "Dropdown List";
        var rt = (RectTransform)copy.transform;
        rt.anchorMin = rt.anchorMax = Vector2.zero;
        rt.pivot = new Vector2(0f, 1f);
        rt.anchoredPosition = new Vector2(at.x, at.y + at.height) * unitsPerPixel;
        rt.sizeDelta = new Vector2(at.width, at.height) * unitsPerPixel;
        rt.localPosition = Vector3.zero;
        rt.localScale = Vector3.one;
        FillItems(rt);
        copy.SetActive(true);
    }

    void FillItems(RectTransform copy)
    {
        Text label = Counterpart(copy, itemText!.transform).GetComponent<Text>()!;
        Toggle? toggle = label.GetComponentInParent<Toggle>();
        var item = (RectTransform)(toggle != null ? toggle.transform : label.transform);
        var container = (RectTransform)item.parent!;
        float step = item.rect.height;
        bool arranged = container.gameObject.GetComponent<LayoutGroup>() != null;
        for (int i = 0; i < options.Count; i++)
        {
            RectTransform it = i == 0 ? item : (RectTransform)Instantiate(item.gameObject, container).transform;
            it.gameObject.name = "Item " + i + ": " + options[i];
            if (!arranged) it.anchoredPosition = item.anchoredPosition - new Vector2(0f, step * i);
            Text t = i == 0 ? label : Counterpart(it, label.transform, item).GetComponent<Text>()!;
            t.text = options[i];
            int index = i;
            if (it.GetComponent<Toggle>() is { } tog)
            {
                tog.group = null;
                tog.SetIsOnWithoutNotify(i == storedValue);
                tog.onValueChanged.AddListener(_ => Pick(index));
            }
            else it.gameObject.AddComponent<Button>().onClick.AddListener(() => Pick(index));
        }
        // The list (or its scrolling content) grows down to take every item; items stay put from its top.
        if (options.Count == 0) item.gameObject.SetActive(false);
        else if (container.gameObject.GetComponent<ContentSizeFitter>() == null)
        {
            float grow = step * (options.Count - 1);
            container.sizeDelta += new Vector2(0f, grow);
            if (arranged) return;
            var kids = container.children;
            for (int i = 0; i < kids.Count; i++)
                if (kids[i] is RectTransform k) k.anchoredPosition += new Vector2(0f, grow * (1f - k.anchorMin.y));
        }
    }

    /// <summary>The object in a copy at the same place as <paramref name="inOriginal"/> is under <paramref name="originalRoot"/> (the template by default).</summary>
    Transform Counterpart(Transform copyRoot, Transform inOriginal, Transform? originalRoot = null)
    {
        originalRoot ??= template!;
        Span<int> path = stackalloc int[32];
        int depth = 0;
        for (Transform t = inOriginal; t != originalRoot && t.parent != null && depth < path.Length; t = t.parent)
            path[depth++] = t.GetSiblingIndex();
        Transform c = copyRoot;
        for (int i = depth - 1; i >= 0; i--) c = c.GetChild(path[i]);
        return c;
    }

    void Pick(int index)
    {
        value = index;
        Hide();
    }

    /// <summary>Closes the list.</summary>
    public void Hide()
    {
        if (IsAlive(list)) { list!.SetActive(false); Destroy(list); }
        if (IsAlive(blocker)) { blocker!.SetActive(false); Destroy(blocker); }
        list = blocker = null;
    }

    Canvas? RootCanvas()
    {
        Canvas? found = null;
        for (Transform? t = transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<Canvas>() is { } c) found = c;
        return found;
    }
}
