namespace GameTools.I18n;

/// <summary>One selector of a plural formula: the number texts a value must equal, or end with.</summary>
public sealed class RuleSubPart
{
    // Lists longer than this are typing mistakes in a table; expanding them would stall the load.
    const long MaxRangeLength = 100000;

    readonly bool _isEqual;
    readonly List<string> _order = new();
    readonly HashSet<string> _values = new(StringComparer.Ordinal);

    public RuleSubPart(bool isEqual)
    {
        _isEqual = isEqual;
    }

    /// <summary>
    /// A selector as written in a formula: "=" (whole value) or "_" (ending), then a number or a range "[a-b]".
    /// </summary>
    public static RuleSubPart Parse(string selector)
    {
        if (selector.Length < 2 || (selector[0] != '=' && selector[0] != '_'))
            throw new FormatException("bad plural selector: " + selector);
        var part = new RuleSubPart(selector[0] == '=');
        string body = selector.Substring(1);
        if (body.StartsWith('[') && body.EndsWith(']'))
        {
            string[] bounds = body.Substring(1, body.Length - 2).Split('-');
            if (bounds.Length != 2 || !TryBound(bounds[0], out long from) || !TryBound(bounds[1], out long to))
                throw new FormatException("bad plural range (two whole numbers of at most 18 digits expected): " + selector);
            if (to - from >= MaxRangeLength) throw new FormatException("plural range too long: " + selector);
            // Counted by offset, so a range ending at the largest number still ends.
            for (long i = 0; i <= to - from; i++) part.Add((from + i).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        else part.Add(body);
        return part;
    }

    // Bounds stay far from the 64-bit limits, so the range arithmetic cannot overflow.
    static bool TryBound(string text, out long value) =>
        long.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out value)
        && value <= 999_999_999_999_999_999L;

    public bool isEqual => _isEqual;
    public int Count => _order.Count;

    public void Add(string value)
    {
        if (_values.Add(value)) _order.Add(value);
    }

    /// <summary>
    /// Equality: the value text is one of the numbers. Ending: the value's last n characters are one of them,
    /// n being the length of the first number listed.
    /// </summary>
    public bool IsExist(string val)
    {
        if (_isEqual) return _values.Contains(val);
        if (_order.Count == 0) throw new InvalidOperationException("an ending selector without numbers cannot match " + val);
        int n = _order[0].Length;
        if (val.Length < n) return false;
        return _values.Contains(val.Substring(val.Length - n));
    }
}
