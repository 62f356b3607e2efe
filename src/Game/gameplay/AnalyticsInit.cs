/// <summary>
/// Starts the analytics SDK once, when its object first becomes active: sets the developer key, then starts
/// with the key and this object's name as the receiver of the SDK's callbacks.
/// </summary>
public sealed class AnalyticsInit : Behaviour
{
    /// <summary>The SDK in use; a build with the real SDK (or a test) installs its own before the start scene loads.</summary>
    public static IAnalyticsSdk sdk = new DesktopAnalyticsSdk();

    /// <summary>Where the key comes from; the build setting unless replaced.</summary>
    public static Func<string?> developerKey = AnalyticsSettings.DeveloperKey;

    protected override void Awake()
    {
        string? key = developerKey();
        if (key == null)
        {
            Debug.Log($"analytics off: {AnalyticsSettings.KeyVariable} is not set to a {AnalyticsSettings.KeyLength}-character key");
            return;
        }
        sdk.SetDeveloperKey(key);
        sdk.Start(key, gameObject.name);
    }
}
