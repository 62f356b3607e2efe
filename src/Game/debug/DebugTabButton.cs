using Glowlane.Engine.UI;

/// <summary>A button with a label whose colours follow a "selected" cell: tab buttons and list entries.</summary>
public sealed class DebugTabButton : ConnectableObject
{
    static readonly ICell<bool> neverSelected = new Cell<bool>(false);

    public Button? button;
    public Image? bg;
    public Text? text;
    public Color normalColor = new(0.16f, 0.17f, 0.26f, 1f);
    public Color selectedColor = new(0.95f, 0.35f, 0.8f, 1f);
    public Color normalTextColor = Color.white;
    public Color selectedTextColor = new(0.05f, 0.03f, 0.1f, 1f);

    /// <summary>
    /// Shows <paramref name="name"/>. With a sink, the text and background colours follow
    /// <paramref name="selected"/> (null: never selected) and the bindings go to the sink.
    /// </summary>
    public void Show(string name, ICell<bool>? selected, IConnectionSink? connectionSink)
    {
        if (text != null) text.text = name;
        if (connectionSink == null) return;
        ICell<bool> cell = selected ?? neverSelected;
        if (text != null)
            connectionSink.AddConnection(cell.Bind(this, static (b, on) => b.text!.color = on ? b.selectedTextColor : b.normalTextColor));
        if (bg != null)
            connectionSink.AddConnection(cell.Bind(this, static (b, on) => b.bg!.color = on ? b.selectedColor : b.normalColor));
    }
}
