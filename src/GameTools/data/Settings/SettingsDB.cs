using System.Text;
using Glowlane.Engine;
using Glowlane.Engine.Reactive;
using Log = ServerEngine.Debug;

namespace GameTools;

/// <summary>
/// Device-local settings, kept as indented JSON in the file "local_game_settings" of the persistent data folder.
/// Loaded on first use; changes are written only by <see cref="SaveLocally"/>.
/// </summary>
public sealed class SettingsDB : IJsonSerializable
{
    public const string FileName = "local_game_settings";
    public const float DefaultMusicVolume = 0.8f, DefaultEffectsVolume = 1f;

    static readonly Cell<SettingsDB?> _instanceCell = new();

    /// <summary>When set, missing texts and formula errors are not logged as errors.</summary>
    public bool tolerateLocalizationErrors = true;

    /// <summary>The language loaded at start; the system's at a first start, and null reads as the system's.</summary>
    public readonly Cell<string?> currentLocale = new();

    /// <summary>The window fills the screen (borderless).</summary>
    public readonly Cell<bool> fullScreen = new();

    /// <summary>The player's glow strength, 0 (no glow pass) to 1.</summary>
    public readonly Cell<float> glowStrength = new(1f);

    /// <summary>The camera rides the road's line without floating after it, and nothing cycles its colours.</summary>
    public readonly Cell<bool> reducedMotion = new();

    /// <summary>No burst at a line taken whole and no colour wave over the road.</summary>
    public readonly Cell<bool> noFlashes = new();

    /// <summary>Switches the bundle service's logging on.</summary>
    public readonly Cell<bool> assetBundlesLogs = new();

    /// <summary>The music group's volume, 0 to 1; files written before it existed read as the default.</summary>
    public readonly Cell<float> musicVolume = new(DefaultMusicVolume);

    /// <summary>The effects group's volume, 0 to 1.</summary>
    public readonly Cell<float> effectsVolume = new(DefaultEffectsVolume);

    /// <summary>
    /// The content server the player set in the settings screen (absolute http(s), ending in "/"), or null for none.
    /// The command line's address and the environment's come before it.
    /// </summary>
    public readonly Cell<string?> contentServer = new();

    public static string path => FileName;

    public static SettingsDB Instance
    {
        get
        {
            EnsureInstanceExists();
            return _instanceCell.Value!;
        }
    }

    /// <summary>The cell holding the shared instance, for observers.</summary>
    public static ICell<SettingsDB?> instanceCell
    {
        get
        {
            EnsureInstanceExists();
            return _instanceCell;
        }
    }

    public static SettingsDB Default()
    {
        var settings = new SettingsDB();
        settings.currentLocale.Value = I18n.SystemLanguage.Detect();
        return settings;
    }

    /// <summary>
    /// Loads the shared instance on first use. Without a file (the first start) it logs one line and writes the
    /// defaults, the language the system's; an unreadable or blank file logs one error line and the defaults are used,
    /// the file left for the player to see.
    /// </summary>
    public static void EnsureInstanceExists()
    {
        if (_instanceCell.Value != null) return;
        string file = RecordIO.ResolvePath(FileName);
        if (File.Exists(file))
        {
            _instanceCell.Value = RecordIO.LoadFromJsonFile(FileName, Default, printErrors: true);
            return;
        }
        SettingsDB settings = Default();
        _instanceCell.Value = settings;
        try
        {
            AtomicFile.Write(file, Encoding.UTF8.GetBytes(RecordIO.ToJsonText(settings, indented: true)));
            Log.Log($"No settings file yet: wrote the defaults to {file}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.LogError($"No settings file yet, and the defaults could not be written to {file}: {e.Message}");
        }
    }

    /// <summary>Replaces the shared instance by the defaults; the file is not touched.</summary>
    public static void Reset() => _instanceCell.Value = Default();

    /// <summary>Writes the shared instance to the file atomically: a failed write raises and leaves the old file.</summary>
    public static void SaveLocally()
    {
        SettingsDB? settings = _instanceCell.Value;
        if (settings != null) RecordIO.SaveToJsonFile(settings, FileName, indented: true);
    }

    /// <summary>Forgets the shared instance so the next use loads the file again (a restart).</summary>
    public static void Unload() => _instanceCell.Value = null;

    public void WriteJsonFields(JsonWriter writer)
    {
        writer.WritePropertyName("tolerateLocalizationErrors");
        writer.WriteValue(tolerateLocalizationErrors);
        writer.WritePropertyName("currentLocale");
        writer.WriteValue(currentLocale.Value);
        writer.WritePropertyName("assetBundlesLogs");
        writer.WriteValue(assetBundlesLogs.Value);
        writer.WritePropertyName("musicVolume");
        writer.WriteValue(Written(musicVolume.Value));
        writer.WritePropertyName("effectsVolume");
        writer.WriteValue(Written(effectsVolume.Value));
        writer.WritePropertyName("fullScreen");
        writer.WriteValue(fullScreen.Value);
        writer.WritePropertyName("glowStrength");
        writer.WriteValue(Written(glowStrength.Value));
        writer.WritePropertyName("reducedMotion");
        writer.WriteValue(reducedMotion.Value);
        writer.WritePropertyName("noFlashes");
        writer.WriteValue(noFlashes.Value);
        writer.WritePropertyName("contentServer");
        writer.WriteValue(contentServer.Value);
    }

    // A float written as a double shows its binary error ("0.800000011920929"); players read this file.
    static double Written(float value) => (double)(decimal)value;

    public void ReadFromJsonField(JsonReader reader, string name)
    {
        switch (name)
        {
            case "tolerateLocalizationErrors": tolerateLocalizationErrors = reader.GetBoolean(); break;
            case "currentLocale": currentLocale.Value = reader.GetString(); break;
            case "assetBundlesLogs": assetBundlesLogs.Value = reader.GetBoolean(); break;
            case "musicVolume": musicVolume.Value = Volume(reader.GetDouble()); break;
            case "effectsVolume": effectsVolume.Value = Volume(reader.GetDouble()); break;
            case "fullScreen": fullScreen.Value = reader.GetBoolean(); break;
            case "glowStrength": glowStrength.Value = Volume(reader.GetDouble()); break;
            case "reducedMotion": reducedMotion.Value = reader.GetBoolean(); break;
            case "noFlashes": noFlashes.Value = reader.GetBoolean(); break;
            case "contentServer": contentServer.Value = CDN.BunnyCDNController.Settings.TryNormalize(reader.GetString(), out string url) ? url : null; break;
        }
    }

    static float Volume(double v) => (float)Math.Clamp(v, 0.0, 1.0);

    public override string ToString() =>
        $"{nameof(SettingsDB)}(tolerateLocalizationErrors={tolerateLocalizationErrors}, currentLocale={currentLocale.Value ?? "null"}, assetBundlesLogs={assetBundlesLogs.Value}, musicVolume={musicVolume.Value}, effectsVolume={effectsVolume.Value})";
}
