/// <summary>How the menu presents a scene delivered as a bundle: its button's title per language and colour.</summary>
public class BonusSceneInfo : DataAsset
{
    /// <summary>Titles as "locale=text" pairs ("en=Northern lights"); the first one serves a locale that is not listed.</summary>
    public List<string> titles = new();
    public Color buttonColor = new(0.19f, 1f, 0.56f, 0.85f);

    /// <summary>The title for <paramref name="locale"/>, else the first title, else null.</summary>
    public string? TitleFor(string? locale)
    {
        string? first = null;
        foreach (string pair in titles)
        {
            int eq = pair.IndexOf('=');
            if (eq <= 0) continue;
            string text = pair[(eq + 1)..];
            first ??= text;
            if (string.Equals(pair[..eq], locale, StringComparison.OrdinalIgnoreCase)) return text;
        }
        return first;
    }
}
