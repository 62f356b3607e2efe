using Glowlane.Engine.UI;
using static DebugLayoutOptions;

/// <summary>
/// Fluent builder of debug screens: nested rows, columns and flows of elements made from the templates of a
/// <see cref="DebugUIElementFactory"/>. Every element is placed by <see cref="AdjustIntoLayout"/>; every binding an
/// element makes is a connection of its layout, so it ends when the layout is destroyed.
/// </summary>
public sealed partial class DebugLayout : ConnectableObject
{
    /// <summary>
    /// Used both between elements and as padding on each side: two elements 100 wide in a row need
    /// 14 + 100 + 14 + 100 + 14 = 242.
    /// </summary>
    public const float defaultSpacing = 14f;
    public const int UiLayer = 5;

    /// <summary>
    /// Must match the group on this object, since AdjustIntoLayout picks the axis from it.
    /// </summary>
    public LayoutType type;
    /// <summary>
    /// Null until NewLayout or DebugMenu.Window assigns it; the methods that take a template from
    /// it need it set.
    /// </summary>
    public DebugUIElementFactory factory = null!;

    /// <summary>
    /// The cast relies on the object having a RectTransform, which NewLayout adds before the
    /// component.
    /// </summary>
    public RectTransform rect => (RectTransform)transform;

    /// <summary>Makes <paramref name="go"/> (a new object when null) a layout of <paramref name="type"/>.</summary>
    public static DebugLayout NewLayout(DebugUIElementFactory factory, LayoutType type, GameObject? go = null)
    {
        go ??= new GameObject(type + "Layout");
        go.layer = UiLayer;
        go.GetOrAddComponent<RectTransform>();
        var padding = new RectOffset(defaultSpacing, defaultSpacing, defaultSpacing, defaultSpacing);
        switch (type)
        {
            case LayoutType.Horizontal:
                // The group controls both sizes. Spare width goes only to elements with a flexible
                // width, while the height is stretched to fill the row; a column does the same
                // with the axes swapped.
                var h = go.GetOrAddComponent<HorizontalLayoutGroup>();
                (h.spacing, h.padding) = (defaultSpacing, padding);
                (h.childControlWidth, h.childControlHeight, h.childForceExpandWidth, h.childForceExpandHeight) = (true, true, false, true);
                break;
            case LayoutType.Vertical:
                var v = go.GetOrAddComponent<VerticalLayoutGroup>();
                (v.spacing, v.padding) = (defaultSpacing, padding);
                (v.childControlWidth, v.childControlHeight, v.childForceExpandWidth, v.childForceExpandHeight) = (true, true, true, false);
                break;
            default:
                var f = go.GetOrAddComponent<FlowLayoutGroup>();
                (f.spacing, f.lineSpacing, f.padding) = (defaultSpacing, defaultSpacing, padding);
                (f.childControlWidth, f.childControlHeight) = (true, true);
                break;
        }
        var layout = go.AddComponent<DebugLayout>();
        layout.factory = factory;
        layout.type = type;
        return layout;
    }

    public DebugLayout Column(DebugLayoutOptions opts) => Child(LayoutType.Vertical, opts);
    public DebugLayout Row(DebugLayoutOptions opts) => Child(LayoutType.Horizontal, opts);
    public DebugLayout Flow(DebugLayoutOptions opts) => Child(LayoutType.Flow, opts);
    /// <summary>
    /// The part is a weight, not a fraction of the screen. In a row with 400 units left after
    /// preferred sizes, columns with parts 1 and 3 gain 100 and 300.
    /// </summary>
    public DebugLayout Column(float screenPart = 1f) => Column(Part(screenPart));
    public DebugLayout Row(float screenPart = 1f) => Row(Part(screenPart));
    public DebugLayout Flow(float screenPart = 1f) => Flow(Part(screenPart));

    /// <summary>
    /// AdjustIntoLayout runs on this layout, so opts are read along this layout's axis, whatever
    /// childType is.
    /// </summary>
    DebugLayout Child(LayoutType childType, DebugLayoutOptions opts)
    {
        DebugLayout child = NewLayout(factory, childType);
        child.rect.SetParent(rect, false);
        child.rect.localScale = Vector3.one;
        AdjustIntoLayout(child.gameObject, opts);
        return child;
    }

    /// <summary>A vertical scrolling list taking <paramref name="takeRelativeLayoutSize"/> of the room; returns its content as a layout.</summary>
    public DebugLayout ScrollLayout(float takeRelativeLayoutSize = 1f) => ScrollContent(PlaceScroll(takeRelativeLayoutSize));

    ReactiveScrollRect PlaceScroll(float takeRelativeLayoutSize) =>
        InstantiateInLayout(DebugUIElementFactory.Required(factory.scrollTemplate, "scrollTemplate"), Part(takeRelativeLayoutSize));

    DebugLayout ScrollContent(ReactiveScrollRect scroll)
    {
        RectTransform content = scroll.CreateViewPort().content;
        // The content grows to the preferred height of its list; without this it would keep a
        // fixed height and the scroll range would not follow the elements.
        content.gameObject.GetOrAddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        // The content object itself becomes the layout, so elements added to the returned list are
        // direct children of what scrolls.
        DebugLayout list = NewLayout(factory, LayoutType.Vertical, content.gameObject);
        list.RemovePaddings();
        return list;
    }

    /// <summary>A copy of <paramref name="template"/> under this layout (its local placement kept), placed by <paramref name="options"/>.</summary>
    public T InstantiateInLayout<T>(T template, DebugLayoutOptions options = default) where T : Component
    {
        T instance = Instantiate(template, rect, false);
        // A template may be stored inactive, and its copy would then stay hidden.
        instance.gameObject.SetActive(true);
        AdjustIntoLayout(instance.gameObject, options);
        return instance;
    }

    public GameObject InstantiateInLayout(GameObject template, DebugLayoutOptions options = default)
    {
        GameObject instance = Instantiate(template, rect, false);
        instance.SetActive(true);
        AdjustIntoLayout(instance, options);
        return instance;
    }

    /// <summary>Turns <paramref name="options"/> into the object's layout-element sizes along this layout's axes.</summary>
    public LayoutElement AdjustIntoLayout(GameObject obj, DebugLayoutOptions options)
    {
        // An existing LayoutElement is reused, so sizes not written below, such as the preferred
        // height in a row, keep the template's values.
        LayoutElement element = obj.GetOrAddComponent<LayoutElement>();
        if (options.fitSize) obj.GetOrAddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        Rect current = obj.GetComponent<RectTransform>()?.rect ?? default;
        // A fitted element's height is its content's: the current height would freeze it.
        float currentHeight = options.fitSize ? -1f : current.height;
        switch (type)
        {
            case LayoutType.Horizontal:
                element.flexibleWidth = options.flexibleSpace;
                element.preferredWidth = options.forceSize != 0f ? options.forceSize : current.width;
                break;
            case LayoutType.Vertical:
                element.flexibleHeight = options.flexibleSpace;
                // A forced size wins even over fitSize. For an element 30 high, Fixed(50) gives
                // 50, Part(1) gives 30 and FitSize() gives -1, which a LayoutElement treats as not
                // set.
                element.preferredHeight = options.forceSize != 0f ? options.forceSize : currentHeight;
                break;
            default:
                element.flexibleWidth = options.flexibleSpace;
                element.flexibleHeight = options.subflexibleSpace;
                element.preferredWidth = options.forceSize != 0f ? options.forceSize : current.width;
                // Zero means "keep the own height", so a nearly flat element has to pass a tiny
                // height instead, as FlowDelimiterCut does with 0.001.
                element.preferredHeight = options.forceSubSize != 0f ? options.forceSubSize : currentHeight;
                break;
        }
        return element;
    }

    public LayoutElement AdjustIntoLayout(Component obj, DebugLayoutOptions options) => AdjustIntoLayout(obj.gameObject, options);

    /// <summary>The element alone (empty name), in a titled box, or in a row after its name.</summary>
    public T NamedElementOrLayouted<T>(FieldPresentSettings name, T template, DebugLayoutOptions options = default) where T : Component
    {
        if (string.IsNullOrEmpty(name.name)) return InstantiateInLayout(template, options);
        return name.type == NamingType.Boxed ? BoxedNameElement(name.name, template, options) : LinedNameElement(name.name, template, options);
    }

    public T BoxedNameElement<T>(string name, T template, DebugLayoutOptions options = default) where T : Component
    {
        // The options size the box, not the element, which only fills the box's content area.
        DebugBoxedContent box = InstantiateInLayout(DebugUIElementFactory.Required(factory.boxer, "boxer"), options);
        if (box.title != null) box.title.text = Readable(name);
        T element = Instantiate(template, box.content ?? (RectTransform)box.transform, false);
        element.gameObject.SetActive(true);
        var rt = (RectTransform)element.transform;
        // Anchors on opposite corners with a zero sizeDelta make the element follow the size of
        // its parent.
        rt.anchorMin = Vector2.zero;
        rt.anchorMax = Vector2.one;
        rt.anchoredPosition = Vector2.zero;
        rt.sizeDelta = Vector2.zero;
        return element;
    }

    public T LinedNameElement<T>(string name, T template, DebugLayoutOptions options = default) where T : Component
    {
        GameObject row = InstantiateInLayout(DebugUIElementFactory.Required(factory.optionTemplate, "optionTemplate"), options);
        // Looked up before the editor joins the row, so a Text inside the editor cannot be taken
        // for the label; inactive labels count too.
        Text? label = row.GetComponentInChildren<Text>(true);
        if (label != null)
        {
            label.text = Readable(name) + ":";
            if (label.transform.parent is { } holder) holder.gameObject.GetOrAddComponent<LayoutElement>().flexibleWidth = 1f;
        }
        T element = Instantiate(template, row.transform, false);
        element.gameObject.SetActive(true);
        // Against the label holder's 1, a row that shares out 300 spare units gives 100 to the
        // name and 200 to the editor.
        element.gameObject.GetOrAddComponent<LayoutElement>().flexibleWidth = 2f;
        var rt = (RectTransform)element.transform;
        // Pivot and anchors on the right edge keep the editor flush right over the full row
        // height. Both anchors have x = 1, so sizeDelta.x is its plain width.
        rt.pivot = new Vector2(1f, 0.5f);
        rt.anchorMin = new Vector2(1f, 0f);
        rt.anchorMax = Vector2.one;
        rt.anchoredPosition = Vector2.zero;
        rt.sizeDelta = new Vector2(rt.sizeDelta.x, 0f);
        return element;
    }

    /// <summary>
    /// The size runs along this layout's main axis: a gap in width in a row or flow, in height in a
    /// column.
    /// </summary>
    public GameObject Delimiter(float size = 50f) =>
        InstantiateInLayout(DebugUIElementFactory.Required(factory.delimiterTemplate, "delimiterTemplate"), Fixed(size));

    /// <summary>An invisible element wider than any line: whatever follows starts a new line of the flow.</summary>
    public GameObject FlowDelimiterCut() =>
        InstantiateInLayout(DebugUIElementFactory.Required(factory.delimiterTemplate, "delimiterTemplate"), Fixed(2000f, 0.001f));

    /// <summary>No padding on any side (rows and columns; a flow keeps its own).</summary>
    public DebugLayout RemovePaddings() => Group(static g => g.padding = default);

    /// <summary>Pixels between children (rows and columns; a flow keeps its own).</summary>
    public DebugLayout SetSpacing(float spacePixels) => Group(g => g.spacing = spacePixels);

    /// <summary>Whether children stretch to share the spare width (rows and columns; a flow keeps its own).</summary>
    public DebugLayout SetChildWidthForceExpand(bool expand) => Group(g => g.childForceExpandWidth = expand);

    /// <summary>Whether children stretch to share the spare height (rows and columns; a flow keeps its own).</summary>
    public DebugLayout SetChildHeightForceExpand(bool expand) => Group(g => g.childForceExpandHeight = expand);

    /// <summary>Whether the layout sets its children's widths (rows and columns; a flow keeps its own).</summary>
    public DebugLayout SetChildControlWidth(bool control) => Group(g => g.childControlWidth = control);

    /// <summary>Whether the layout sets its children's heights (rows and columns; a flow keeps its own).</summary>
    public DebugLayout SetChildControlHeight(bool control) => Group(g => g.childControlHeight = control);

    DebugLayout Group(Action<HorizontalOrVerticalLayoutGroup> set)
    {
        if (GetComponent<HorizontalOrVerticalLayoutGroup>() is { } group) set(group);
        return this;
    }

    /// <summary>
    /// The <typeparamref name="T"/> of the element placed last (on it or inside it, as a named element sits in its box
    /// or row), or null: the element operations return the layout so that calls chain, and this gives the element.
    /// </summary>
    public T? LastElement<T>() where T : Component =>
        transform.childCount == 0 ? null : transform.GetChild(transform.childCount - 1).GetComponentInChildren<T>(true);

    /// <summary>"roadSpeedBase" → "road Speed Base".</summary>
    public static string Readable(string name) => GameTools.ParseTools.CamelCaseToReadableText(name);
}
