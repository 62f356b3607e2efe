/// <summary>The install-attribution analytics SDK as the game uses it: two start-up calls.</summary>
public interface IAnalyticsSdk
{
    void SetDeveloperKey(string key);

    /// <summary>Starts tracking; the SDK reports back to the scene object named <paramref name="callbackObjectName"/>.</summary>
    void Start(string key, string callbackObjectName);
}
