using GameTools;

/// <summary>
/// The player's comfort and display options as the run loop and the colour pass read them: plain statics, so the
/// per-frame code never touches the settings file. <see cref="ApplyStored"/> copies the stored values in (the menu
/// does it on start); the setters store, save and apply at once. The glow strength lives on
/// <see cref="RenderSettings.glowStrength"/> and full screen on <see cref="Screen.fullScreen"/>, which the backends read.
/// </summary>
public static class PlayerSettings
{
    /// <summary>The camera sits on the road's line instead of floating after it; the ultimate title keeps one colour.</summary>
    public static bool reducedMotion;
    /// <summary>No burst at the end of a line taken whole, and no colour wave over the road.</summary>
    public static bool noFlashes;

    /// <summary>Copies the stored settings into the places the game reads them from.</summary>
    public static void ApplyStored()
    {
        SettingsDB s = SettingsDB.Instance;
        reducedMotion = s.reducedMotion.Value;
        noFlashes = s.noFlashes.Value;
        RenderSettings.glowStrength = Mathf.Clamp01(s.glowStrength.Value);
        Screen.fullScreen = s.fullScreen.Value;
    }

    /// <summary>Back to the defaults in memory (tests); the settings file is not touched.</summary>
    public static void Reset()
    {
        reducedMotion = noFlashes = false;
        RenderSettings.glowStrength = 1f;
        Screen.fullScreen = false;
    }

    public static void SetFullScreen(bool on) => Store(SettingsDB.Instance.fullScreen, on);
    public static void SetGlowStrength(float strength) => Store(SettingsDB.Instance.glowStrength, Mathf.Clamp01(strength));
    public static void SetReducedMotion(bool on) => Store(SettingsDB.Instance.reducedMotion, on);
    public static void SetNoFlashes(bool on) => Store(SettingsDB.Instance.noFlashes, on);

    static void Store<T>(Cell<T> cell, T value)
    {
        if (EqualityComparer<T>.Default.Equals(cell.Value, value)) return;
        cell.Value = value;
        ApplyStored();
        Save();
    }

    /// <summary>Writes the settings file; a failed write is logged and the change still holds for this run.</summary>
    public static void Save()
    {
        try { SettingsDB.SaveLocally(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"settings: could not be saved: {e.Message}");
        }
    }
}
