namespace GameTools;

/// <summary>The library-wide error of the data formats.</summary>
public class QuorvexException : Exception
{
    public QuorvexException() { }
    public QuorvexException(string message) : base(message) { }
}
