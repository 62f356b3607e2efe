using Glowlane.Engine.UI;

public static partial class EngineExtensions
{
    /// <summary>Binds the image's fill amount to <paramref name="cell"/>.</summary>
    public static IDisposable SetFill(this Image image, ICell<float> cell) =>
        cell.Bind(image, static (i, v) => i.fillAmount = v);

    /// <summary>Binds the image's colour to <paramref name="cell"/>.</summary>
    public static IDisposable SetColor(this Image image, ICell<Color> cell) =>
        cell.Bind(image, static (i, v) => i.color = v);

    /// <summary>Binds the image's opacity to <paramref name="cell"/> (r, g, b kept).</summary>
    public static IDisposable SetOpacity(this Image image, ICell<float> cell) =>
        cell.Bind(image, static (i, v) => i.alpha = v);

    /// <summary>Binds the label's text to <paramref name="cell"/>'s value as text (null shows nothing).</summary>
    public static IDisposable SetTextContent<T>(this Text label, ICell<T> cell) =>
        cell.Bind(label, static (l, v) => l.text = v?.ToString() ?? "");
}
