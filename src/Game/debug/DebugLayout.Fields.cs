using System.Reflection;
using System.Runtime.CompilerServices;
using Glowlane.Engine.UI;
using static DebugLayoutOptions;

public sealed partial class DebugLayout
{
    /// <summary>Nested records deeper than this are not drawn (a reference cycle would never end).</summary>
    public const int MaxFieldDepth = 6;
    public const float NestedDelimiter = 50f;

    const BindingFlags InstanceFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// An editor for every field of <paramref name="obj"/> by reflection: enumerations, strings, integers and booleans
    /// get editors, other value types (floats too) nothing, nested records a title, their own editors and a delimiter.
    /// <paramref name="customFactory"/> may take over a field by returning true.
    /// </summary>
    public void DrawAllFields(object? obj, float selectorSize = 65f, NamingType naming = NamingType.Lined,
        Func<object, FieldInfo, DebugLayout, bool>? customFactory = null) =>
        DrawAllFields(obj, selectorSize, naming, customFactory, 0);

    void DrawAllFields(object? obj, float selectorSize, NamingType naming, Func<object, FieldInfo, DebugLayout, bool>? customFactory, int depth)
    {
        if (obj == null)
        {
            Label("null");
            return;
        }
        bool flow = type == LayoutType.Flow;
        DebugLayoutOptions opts = Fixed(selectorSize);
        foreach (FieldInfo field in FieldsOf(obj.GetType()))
        {
            if (customFactory != null && customFactory(obj, field, this)) continue;
            if (field.IsDefined(typeof(ExcudeFromDebugMenuAttribute))) continue;
            FieldPresentSettings settings = field.WithNaming(naming);
            Type t = field.FieldType;
            if (t.IsEnum)
            {
                var exclude = field.GetCustomAttribute<ExcudeEnumNameInSelectorAttribute>()?.name;
                EnumSelector(settings, t, FieldCell<Enum>(obj, field), opts, exclude);
            }
            else if (t == typeof(string)) InputField(settings, FieldCell<string>(obj, field));
            else if (t == typeof(long))
            {
                var wide = FieldCell<long>(obj, field);
                NumberSelector(settings, Bridge<long, int>(wide, static v => (int)v, static v => v), field.GetCustomAttribute<DebugMenuIntRangeAttribute>(), opts);
            }
            else if (t == typeof(int)) NumberSelector(settings, FieldCell<int>(obj, field), field.GetCustomAttribute<DebugMenuIntRangeAttribute>(), opts);
            else if (t == typeof(bool))
                BindToggle(NamedElementOrLayouted(settings, DebugUIElementFactory.Required(factory.toggleTemplate, "toggleTemplate"), opts), FieldCell<bool>(obj, field));
            else if (t.IsValueType) continue;
            else
            {
                if (depth >= MaxFieldDepth) continue;
                if (flow) FlowDelimiterCut();
                Title(Readable(field.Name), Fixed(flow ? 1000f : selectorSize));
                if (flow) FlowDelimiterCut();
                DrawAllFields(field.GetValue(obj), selectorSize, naming, customFactory, depth + 1);
                if (flow) FlowDelimiterCut();
                else Delimiter(NestedDelimiter);
            }
        }
    }

    /// <summary>Instance fields, base classes first, each class in declaration order; the engine's own plumbing is left out.</summary>
    public static IEnumerable<FieldInfo> FieldsOf(Type type)
    {
        var chain = new Stack<Type>();
        for (Type? t = type; t != null && t != typeof(object) && t.Assembly != typeof(EngineObject).Assembly; t = t.BaseType) chain.Push(t);
        foreach (Type t in chain)
            foreach (FieldInfo f in t.GetFields(InstanceFields))
                if (!f.IsDefined(typeof(CompilerGeneratedAttribute))) yield return f;
    }

    /// <summary>A cell holding the field's value; each change of it is stored into the field.</summary>
    Cell<T> FieldCell<T>(object obj, FieldInfo field)
    {
        var cell = new Cell<T>((T)field.GetValue(obj)!);
        AddConnection(cell.ListenUpdates(v =>
        {
            field.SetValue(obj, v);
            (obj as Behaviour)?.SettingChanged();
        }));
        return cell;
    }

    /// <summary>
    /// A <see cref="DrawAllFields"/> custom factory for fields that hold cells of booleans, strings, integers or floats:
    /// the editor edits the cell itself, so its subscribers hear the change.
    /// </summary>
    public static bool DrawCellField(object obj, FieldInfo field, DebugLayout layout)
    {
        FieldPresentSettings name = field.Name;
        DebugLayoutOptions opts = Fixed(65f);
        switch (field.GetValue(obj))
        {
            case Cell<bool> b: layout.BindToggle(layout.NamedElementOrLayouted(name, DebugUIElementFactory.Required(layout.factory.toggleTemplate, "toggleTemplate"), opts), b); return true;
            case Cell<string> s: layout.InputField(name, s); return true;
            case Cell<int> i: layout.NumberSelector(name, i, field.GetCustomAttribute<DebugMenuIntRangeAttribute>(), opts); return true;
            case Cell<float> f: layout.NumberSelector(name, f, field.GetCustomAttribute<DebugMenuFloatRangeAttribute>(), opts); return true;
            default: return false;
        }
    }

    /// <summary>Active exactly when <paramref name="val"/> is true.</summary>
    public DebugLayout ShowIf(bool val)
    {
        gameObject.SetActive(val);
        return this;
    }

    public DebugLayout HideIf(ICell<bool> cell)
    {
        AddConnection(cell.Bind(gameObject, static (go, v) => go.SetActiveSafe(!v)));
        return this;
    }

    public DebugLayout ShowWhile(ICell<bool> cell)
    {
        AddConnection(cell.Bind(gameObject, static (go, v) => go.SetActiveSafe(v)));
        return this;
    }

    /// <summary>The layout's last child is active while <paramref name="shown"/> is true.</summary>
    public DebugLayout LastElementShowWhile(ICell<bool> shown)
    {
        if (transform.childCount == 0) return this;
        GameObject last = transform.GetChild(transform.childCount - 1).gameObject;
        AddConnection(shown.Bind(last, static (go, v) => go.SetActiveSafe(v)));
        return this;
    }

    /// <summary>While the cell is true the layout is drawn half transparent and takes no input.</summary>
    public DebugLayout DisableIf(ICell<bool> cell)
    {
        CanvasGroup group = gameObject.GetOrAddComponent<CanvasGroup>();
        AddConnection(cell.Bind(group, static (g, off) =>
        {
            g.alpha = off ? 0.5f : 1f;
            g.interactable = !off;
            g.blocksRaycasts = !off;
        }));
        return this;
    }
}
