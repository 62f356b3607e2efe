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

    static readonly Cell<SettingsDB?> _instanceCell = new();

    /// <summary>When set, missing texts and formula errors are not logged as errors.</summary>
    public bool tolerateLocalizationErrors = true;

    /// <summary>The language loaded at start; null reads as "ru".</summary>
    public readonly Cell<string?> currentLocale = new();

    /// <summary>Switches the bundle service's logging on.</summary>
    public readonly Cell<bool> assetBundlesLogs = new();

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
        settings.currentLocale.Value = "ru";
        return settings;
    }

    /// <summary>
    /// Loads the shared instance on first use. Without a file (the first start) it logs one line and writes the
    /// defaults; an unreadable file logs one error line and the defaults are used, the file left for the player to see.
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
    }

    public void ReadFromJsonField(JsonReader reader, string name)
    {
        switch (name)
        {
            case "tolerateLocalizationErrors": tolerateLocalizationErrors = reader.GetBoolean(); break;
            case "currentLocale": currentLocale.Value = reader.GetString(); break;
            case "assetBundlesLogs": assetBundlesLogs.Value = reader.GetBoolean(); break;
        }
    }

    public override string ToString() =>
        $"{nameof(SettingsDB)}(tolerateLocalizationErrors={tolerateLocalizationErrors}, currentLocale={currentLocale.Value ?? "null"}, assetBundlesLogs={assetBundlesLogs.Value})";
}
