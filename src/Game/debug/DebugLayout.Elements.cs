using System.Globalization;
using Glowlane.Engine.UI;
using static DebugLayoutOptions;

public sealed partial class DebugLayout
{
    public const float ListItemHeight = 80f;
    public const float ListItemMargin = 5f;

    /// <summary>
    /// A button that calls <paramref name="onClick"/>. A <paramref name="color"/> other than all zero becomes its
    /// normal colour (and half of it the selected one) and shows at once; <paramref name="interactable"/>, when given, switches it.
    /// </summary>
    public DebugLayout Action(string name, Action onClick, Color color = default, ICell<bool>? interactable = null)
    {
        PlaceAction(name, onClick, color, interactable);
        return this;
    }

    DebugTabButton PlaceAction(string name, Action onClick, Color color, ICell<bool>? interactable)
    {
        DebugTabButton b = InstantiateInLayout(DebugUIElementFactory.Required(factory.buttonTemplate, "buttonTemplate"));
        if (color != default)
        {
            b.normalColor = color;
            b.selectedColor = color * 0.5f;
            if (b.bg != null) b.bg.color = color;
        }
        b.Show(name, null, null);
        b.AddConnection(b.button.Subscribe(onClick));
        if (interactable != null && b.button != null)
            b.AddConnection(interactable.Bind(b.button, static (button, on) => button.interactable = on));
        return b;
    }

    /// <summary>A button whose click starts <paramref name="onClick"/>'s task without waiting for it.</summary>
    public DebugLayout Action(string name, Func<Task> onClick, Color color = default) =>
        Action(name, () => WrapTask(onClick()), color);

    /// <summary>Lets <paramref name="task"/> finish in the background; a failure is logged.</summary>
    public static async void WrapTask(Task task)
    {
        try { await task; }
        catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>A button shown selected while <paramref name="selectedAction"/> is its name; a click selects it, then calls <paramref name="onClick"/>.</summary>
    public DebugLayout ActionWithSelectionGroup(string name, Cell<string> selectedAction, Action onClick)
    {
        DebugTabButton b = InstantiateInLayout(DebugUIElementFactory.Required(factory.buttonTemplate, "buttonTemplate"));
        b.Show(name, selectedAction.Map(s => s == name), b);
        b.AddConnection(b.button.Subscribe(() =>
        {
            selectedAction.Value = name;
            onClick();
        }));
        return this;
    }

    /// <summary>A button-like toggle labelled <paramref name="name"/>, on while <paramref name="value"/> is true.</summary>
    public DebugLayout Toggle(string name, Cell<bool> value)
    {
        Toggle t = InstantiateInLayout(DebugUIElementFactory.Required(factory.buttonToggleTemplate, "buttonToggleTemplate"));
        if (t.GetComponentInChildren<Text>(true) is { } label) label.text = name;
        BindToggle(t, value);
        return this;
    }

    void BindToggle(Toggle t, Cell<bool> value)
    {
        AddConnection(value.Bind(t, static (toggle, on) => toggle.SetIsOnWithoutNotify(on)));
        t.onValueChanged.AddListener(on => value.Value = on);
    }

    /// <summary>A drop-down over <paramref name="options"/>; it shows <paramref name="value"/> and sets it when an entry is chosen.</summary>
    public DebugLayout Selector(FieldPresentSettings name, IReadOnlyList<string> options, Cell<string> value, DebugLayoutOptions opts = default)
    {
        Dropdown dd = NamedElementOrLayouted(name, DebugUIElementFactory.Required(factory.dropdownTemplate, "dropdownTemplate"), opts);
        dd.ClearOptions();
        dd.AddOptions(options);
        AddConnection(value.Bind(v =>
        {
            int i = IndexOf(options, v);
            if (i >= 0) dd.SetValueWithoutNotify(i);
        }));
        dd.onValueChanged.AddListener(i => value.Value = options[i]);
        return this;
    }

    static int IndexOf(IReadOnlyList<string> options, string v)
    {
        for (int i = 0; i < options.Count; i++) if (options[i] == v) return i;
        return -1;
    }

    /// <summary>A selector over the member names of <paramref name="enumType"/> less <paramref name="exclude"/>.</summary>
    public DebugLayout EnumSelector(FieldPresentSettings name, Type enumType, Cell<Enum> value, DebugLayoutOptions opts = default,
        IReadOnlyCollection<string>? exclude = null)
    {
        var names = Enum.GetNames(enumType).Where(n => exclude == null || !exclude.Contains(n)).ToList();
        var shown = new Cell<string>(value.Value.ToString());
        AddConnection(value.ListenUpdates(v => shown.Value = v.ToString()));
        AddConnection(shown.ListenUpdates(n => value.Value = (Enum)Enum.Parse(enumType, n)));
        return Selector(name, names, shown, opts);
    }

    public DebugLayout EnumSelector<T>(FieldPresentSettings name, Cell<T> value, DebugLayoutOptions opts = default) where T : struct, Enum =>
        EnumSelector(name, typeof(T), Bridge<T, Enum>(value, static v => v, static e => (T)e), opts);

    /// <summary>A selector without name over <paramref name="names"/>, then one column per name shown while it is chosen.</summary>
    public DebugLayout ColumnSelector(IReadOnlyList<string> names, Cell<string> curr, Action<string, DebugLayout> fillFunc, DebugLayoutOptions opts = default)
    {
        Selector("", names, curr);
        foreach (string n in names)
        {
            DebugLayout column = Column(opts);
            if (opts.fitSize && column.GetComponent<VerticalLayoutGroup>() is { } g) g.childControlHeight = false;
            column.ShowWhile(curr.Map(c => c == n));
            fillFunc(n, column);
        }
        return this;
    }

    public DebugLayout ColumnSelectorEnum<T>(Cell<T> curr, Action<T, DebugLayout> fillFunc, DebugLayoutOptions opts = default) where T : struct, Enum =>
        ColumnSelector(Enum.GetNames<T>(), Bridge<T, string>(curr, static v => v.ToString(), Enum.Parse<T>),
            (n, column) => fillFunc(Enum.Parse<T>(n), column), opts);

    public DebugLayout Title(string name, DebugLayoutOptions opts = default)
    {
        PlaceTitle(name, opts);
        return this;
    }

    Text PlaceTitle(string name, DebugLayoutOptions opts)
    {
        Text t = InstantiateInLayout(DebugUIElementFactory.Required(factory.titleTemplate, "titleTemplate"), opts);
        t.text = name;
        return t;
    }

    public DebugLayout Label(string name, int fontSize = 40) => Label(new Cell<string>(name), fontSize);

    /// <summary>A one-line text following <paramref name="name"/>, shrunk to fit its width, at most <paramref name="fontSize"/>.</summary>
    public DebugLayout Label(ICell<string> name, int fontSize = 40)
    {
        Text t = InstantiateInLayout(DebugUIElementFactory.Required(factory.titleTemplate, "titleTemplate"), Fixed(fontSize + 6));
        t.fontSize = fontSize;
        t.gameObject.GetOrAddComponent<DebugFitText>().maxFontSize = fontSize;
        AddConnection(t.SetTextContent(name));
        return this;
    }

    public DebugLayout Label(ICell<string> textCell, DebugLayoutOptions opts)
    {
        Text t = InstantiateInLayout(DebugUIElementFactory.Required(factory.labelTemplate, "labelTemplate"), opts);
        AddConnection(t.SetTextContent(textCell));
        return this;
    }

    public DebugLayout ValueSlider(FieldPresentSettings name, int min, int max, Cell<int> value, DebugLayoutOptions opts = default) =>
        ValueSlider(name, min, max, Bridge<int, float>(value, static v => v, static f => (int)MathF.Round(f)), wholeNumbers: true, opts);

    /// <summary>A slider over [min, max] with a text input beside it; both edit <paramref name="value"/>.</summary>
    public DebugLayout ValueSlider(FieldPresentSettings name, float min, float max, Cell<float> value, bool wholeNumbers = false, DebugLayoutOptions opts = default)
    {
        Slider s = NamedElementOrLayouted(name, DebugUIElementFactory.Required(factory.slider, "slider"), opts);
        s.minValue = min;
        s.maxValue = max;
        s.wholeNumbers = wholeNumbers;
        s.SetValueWithoutNotify(value.Value);
        InputField? input = s.GetComponentInChildren<InputField>(true);
        if (input != null)
        {
            input.contentType = Glowlane.Engine.UI.InputField.ContentType.DecimalNumber;
            input.SetTextWithoutNotify(Format(value.Value));
            input.onEndEdit.AddListener(text =>
            {
                s.SetValueWithoutNotify(float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture));
                value.Value = s.value;
                input.SetTextWithoutNotify(Format(s.value));
            });
        }
        s.onValueChanged.AddListener(v =>
        {
            value.Value = v;
            input?.SetTextWithoutNotify(Format(v));
        });
        AddConnection(value.ListenUpdates(v =>
        {
            s.SetValueWithoutNotify(v);
            input?.SetTextWithoutNotify(Format(v));
        }));
        return this;
    }

    /// <summary>A text input showing <paramref name="value"/>; each edit is written to it.</summary>
    public DebugLayout InputField(FieldPresentSettings name, Cell<string> value)
    {
        InputField f = NamedElementOrLayouted(name, DebugUIElementFactory.Required(factory.stringInputTemplate, "stringInputTemplate"));
        AddConnection(value.Bind(f, static (field, v) => field.SetTextWithoutNotify(v ?? "")));
        f.onValueChanged.AddListener(text => value.Value = text);
        return this;
    }

    /// <summary>A slider with a range, else an integer input; an edit that is not a number is an error and changes nothing.</summary>
    public DebugLayout NumberSelector(FieldPresentSettings name, Cell<int> value, DebugMenuIntRangeAttribute? range, DebugLayoutOptions opts = default) =>
        range != null
            ? ValueSlider(name, range.min, range.max, value, opts)
            : NumberInput(name, value, opts, Glowlane.Engine.UI.InputField.ContentType.IntegerNumber,
                static v => v.ToString(CultureInfo.InvariantCulture), static t => int.Parse(t, NumberStyles.Integer, CultureInfo.InvariantCulture));

    public DebugLayout NumberSelector(FieldPresentSettings name, Cell<float> value, DebugMenuFloatRangeAttribute? range, DebugLayoutOptions opts = default) =>
        range != null
            ? ValueSlider(name, range.min, range.max, value, false, opts)
            : NumberInput(name, value, opts, Glowlane.Engine.UI.InputField.ContentType.DecimalNumber, Format,
                static t => float.Parse(t, NumberStyles.Float, CultureInfo.InvariantCulture));

    DebugLayout NumberInput<T>(FieldPresentSettings name, Cell<T> value, DebugLayoutOptions opts, Glowlane.Engine.UI.InputField.ContentType contentType,
        Func<T, string> format, Func<string, T> parse)
    {
        Glowlane.Engine.UI.InputField f = NamedElementOrLayouted(name, DebugUIElementFactory.Required(factory.stringInputTemplate, "stringInputTemplate"), opts);
        f.contentType = contentType;
        AddConnection(value.Bind(v => f.SetTextWithoutNotify(format(v))));
        f.onEndEdit.AddListener(text => value.Value = parse(text));
        return this;
    }

    static string Format(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>
    /// "current: …" over a scrolling list of buttons, one per item of <paramref name="collection"/> (kept in step
    /// with it); the button of the selected item is shown selected and a click selects its item.
    /// </summary>
    public DebugLayout ScrollSingleSelection<T>(ReactiveCollection<T> collection, Cell<T> selected, Func<T, string> toString,
        float takeRelativeLayoutSize = 1f)
    {
        Text current = PlaceTitle("", default);
        AddConnection(selected.Bind(v => current.text = "current: " + toString(v)));
        DebugLayout list = ScrollLayout(takeRelativeLayoutSize);
        var padded = list.GetComponent<VerticalLayoutGroup>()!;
        padded.padding = new RectOffset(ListItemMargin, ListItemMargin, ListItemMargin, ListItemMargin);
        padded.spacing = ListItemMargin;
        DebugTabButton template = DebugUIElementFactory.Required(factory.buttonTemplate, "buttonTemplate");

        DebugTabButton Make(T item, int index)
        {
            DebugTabButton b = list.InstantiateInLayout(template, Fixed(ListItemHeight));
            b.transform.SetSiblingIndex(index);
            b.Show(toString(item), selected.Map(s => EqualityComparer<T>.Default.Equals(s, item)), b);
            b.AddConnection(b.button.Subscribe(() => selected.Value = item));
            return b;
        }

        var shown = new List<DebugTabButton>();
        void Rebuild()
        {
            foreach (DebugTabButton b in shown) Drop(b);
            shown.Clear();
            for (int i = 0; i < collection.Count; i++) shown.Add(Make(collection[i], i));
        }

        Rebuild();
        list.AddConnection(collection.changed.Subscribe(change =>
        {
            switch (change.kind)
            {
                case CollectionChangeKind.Add: shown.Insert(change.index, Make(change.item, change.index)); break;
                case CollectionChangeKind.Remove: Drop(shown[change.index]); shown.RemoveAt(change.index); break;
                case CollectionChangeKind.Replace: Drop(shown[change.index]); shown[change.index] = Make(change.item, change.index); break;
                default: Rebuild(); break;
            }
        }));
        return list;
    }

    public DebugLayout ScrollSingleSelection(ReactiveCollection<string> collection, Cell<string> selected, float takeRelativeLayoutSize = 1f) =>
        ScrollSingleSelection(collection, selected, static s => s, takeRelativeLayoutSize);

    // Destruction waits for the end of the frame; hidden at once, the entry leaves this frame's layout.
    static void Drop(Component c)
    {
        c.gameObject.SetActive(false);
        Destroy(c.gameObject);
    }

    /// <summary>A cell of <typeparamref name="TView"/> kept in step with <paramref name="source"/> both ways; the links are this layout's.</summary>
    Cell<TView> Bridge<TSource, TView>(Cell<TSource> source, Func<TSource, TView> toView, Func<TView, TSource> fromView)
    {
        var view = new Cell<TView>(toView(source.Value));
        AddConnection(source.ListenUpdates(v => view.Value = toView(v)));
        AddConnection(view.ListenUpdates(v => source.Value = fromView(v)));
        return view;
    }
}
