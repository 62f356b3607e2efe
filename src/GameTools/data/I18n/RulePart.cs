namespace GameTools.I18n;

/// <summary>One word form of a plural formula with the values it takes and the values it leaves out.</summary>
public sealed class RulePart
{
    readonly RuleSubPart? _include;
    readonly RuleSubPart? _exclude;

    public RulePart(string word, RuleSubPart? include, RuleSubPart? exclude)
    {
        Word = word;
        _include = include;
        _exclude = exclude;
    }

    /// <summary>The text put after the number; it carries its own leading space.</summary>
    public string Word { get; }

    public bool IsFit(string val)
    {
        if (_exclude != null && _exclude.IsExist(val)) return false;
        return _include == null || _include.IsExist(val);
    }
}
