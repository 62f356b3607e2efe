namespace GameTools;

/// <summary>Binary data whose layout cannot be right (a collection count out of range, a broken length).</summary>
public class QuorvexCorruptedOrInvalidDataLayout : QuorvexException
{
    public QuorvexCorruptedOrInvalidDataLayout() { }
    public QuorvexCorruptedOrInvalidDataLayout(string message) : base(message) { }
}
