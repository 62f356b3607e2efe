namespace Versioning;

/// <summary>The master configuration could not be loaded: as far as the client can tell, there is no internet connection.</summary>
public class DriftmarkNoInternetConnection : Exception
{
    public DriftmarkNoInternetConnection(string message) : base(message) { }
}
