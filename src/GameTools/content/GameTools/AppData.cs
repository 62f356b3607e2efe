using GameTools;

/// <summary>The game configuration record, downloaded from the CDN and cached on the device. It declares no fields yet.</summary>
public partial class AppData : ISerializable, IJsonSerializable, IUpdatableFrom<AppData>, IHashable, ICompareChechable<AppData>
{
    public const ulong HashSeed = 3854786322544;

    public const string SaveDir = "Assets/Tools/Config/Resources/";
    public const string ClientEditorPathJson = SaveDir + "config.json";
    public const string ClientEditorPathBinary = SaveDir + "config.bin";

    /// <summary>The game configuration in use; null until first set.</summary>
    public static AppData? Instance;

    public void Serialize(BinaryDataWriter writer) { }
    public void Deserialize(BinaryDataReader reader) { }
    public void WriteJsonFields(JsonWriter writer) { }
    public void ReadFromJsonField(JsonReader reader, string name) { }
    public void UpdateFrom(AppData other) { }
    public void CompareCheck(AppData other, Stack<string> path) { }
    public ulong CalculateHash() => HashSeed;
}
