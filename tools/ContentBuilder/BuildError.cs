namespace ContentBuilder;

/// <summary>A problem with the content or the command line; the message names the file and is shown as is.</summary>
public sealed class BuildError : Exception
{
    public BuildError(string message, Exception? inner = null) : base(message, inner) { }
}
