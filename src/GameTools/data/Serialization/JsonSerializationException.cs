namespace GameTools;

/// <summary>JSON text that does not have the expected shape.</summary>
public class JsonSerializationException : Exception
{
    public const string BadFormat = "Bad Json Format";

    public JsonSerializationException() : base(BadFormat) { }
    public JsonSerializationException(string message) : base(message) { }
}
