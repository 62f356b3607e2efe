using Glowlane.Engine.UI;

/// <summary>A closable window of the debug menu with its own layout.</summary>
public sealed class DebugWindow : Behaviour
{
    public Button? closeButton;
    public DebugLayout? layout;
    public Text? title;

    protected override void Awake() => closeButton.Subscribe(() => Destroy(gameObject));
}

/// <summary>An integer shown as text with buttons to raise and lower it.</summary>
public sealed class DebugCounterEdit : Behaviour
{
    public Text? text;
    public Button? more;
    public Button? less;

    IValue<int>? current;

    /// <summary>The value being edited.</summary>
    public IValue<int>? value => current;

    protected override void Awake()
    {
        more.Subscribe(More);
        less.Subscribe(Less);
    }

    /// <summary>Edits <paramref name="v"/> and shows it.</summary>
    public void Show(IValue<int> v)
    {
        current = v;
        Refresh();
    }

    /// <summary>Edits the cell and keeps the text up to date with it; the returned binding stops that.</summary>
    public IDisposable Show(Cell<int> cell)
    {
        current = new CellValue<int>(cell);
        return cell.Bind(this, static (c, _) => c.Refresh());
    }

    public void More()
    {
        if (current == null) return;
        current.Value++;
        Refresh();
    }

    public void Less()
    {
        if (current == null) return;
        current.Value--;
        Refresh();
    }

    void Refresh()
    {
        if (text != null && current != null) text.text = current.Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>A title over a few counters; its users wire the counters themselves.</summary>
public sealed class DebugMultiIntEdit : Behaviour
{
    public Text? title;
    public List<DebugCounterEdit> counters = new();
}

/// <summary>A read-write value somewhere (a field, a cell, a pair of delegates).</summary>
public interface IValue<T>
{
    T Value { get; set; }
}

/// <summary>A value read and written through delegates.</summary>
public sealed class DelegateValue<T>(Func<T> get, Action<T> set) : IValue<T>
{
    public T Value { get => get(); set => set(value); }
}

/// <summary>A cell as a read-write value.</summary>
public sealed class CellValue<T>(Cell<T> cell) : IValue<T>
{
    public T Value { get => cell.Value; set => cell.Value = value; }
}
