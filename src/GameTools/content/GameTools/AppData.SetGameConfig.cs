using Log = ServerEngine.Debug;

public partial class AppData
{
    /// <summary>
    /// Installs a new, empty <see cref="Instance"/> and lets <paramref name="fillInstance"/> fill it. A failure of the
    /// filling reaches the caller and leaves the new record installed as the filling left it.
    /// </summary>
    public static void SetGameConfig(Action<AppData> fillInstance)
    {
        Instance = new AppData();
        fillInstance(Instance);
        Log.Log("Game config loaded");
    }

    /// <summary>As <see cref="SetGameConfig(Action{AppData})"/>, awaiting an asynchronous filling.</summary>
    public static async Task SetGameConfig(Func<AppData, Task> fillInstance)
    {
        Instance = new AppData();
        await fillInstance(Instance);
        Log.Log("Game config loaded");
    }
}
