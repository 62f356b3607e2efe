/// <summary>Desktop builds ship without the analytics SDK; both calls do nothing.</summary>
public sealed class DesktopAnalyticsSdk : IAnalyticsSdk
{
    public void SetDeveloperKey(string key) { }

    public void Start(string key, string callbackObjectName) { }
}
