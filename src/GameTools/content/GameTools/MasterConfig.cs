using GameTools.AssetBundles;

namespace GameTools;

/// <summary>
/// Downloaded first on every online start: the client version's status and the content hashes of the
/// current game configuration and of each platform's bundle manifest.
/// </summary>
public partial class MasterConfig : ISerializable, IJsonSerializable
{
    public const string masterConfigCDNPath = Versioning.VersionManager.CurrBuildVersion + "/masterConfig";

    /// <summary>The master configuration in use; null until the first successful download.</summary>
    public static MasterConfig? instance;

    public VersionStatus status;
    public ulong configHash;
    public Dictionary<PlatformKey, ulong?> bundlesHash = new();

    /// <summary>An up-to-date master configuration that publishes <paramref name="config"/> and, for this platform, <paramref name="manifest"/>.</summary>
    public static MasterConfig Publishing(AppData config, AppManifest manifest) => new()
    {
        status = VersionStatus.UpToDate,
        configHash = config.CalculateHash(),
        bundlesHash = { [PlatformKeys.Current] = manifest.CalculateHash() },
    };

    public void Serialize(BinaryDataWriter writer)
    {
        SerializationTools.WriteEnum(writer, status);
        writer.Write(configHash);
        bundlesHash.Serialize(writer);
    }

    /// <summary>Reads the record; a status outside <see cref="VersionStatus"/> raises <see cref="QuorvexCorruptedOrInvalidDataLayout"/>.</summary>
    public void Deserialize(BinaryDataReader reader)
    {
        status = SerializationTools.ReadEnum<VersionStatus>(reader);
        if (!Enum.IsDefined(status)) throw new QuorvexCorruptedOrInvalidDataLayout("unknown version status " + (int)status);
        configHash = reader.ReadUInt64();
        bundlesHash.Deserialize(reader);
    }

    public void WriteJsonFields(JsonWriter writer)
    {
        writer.WritePropertyName("status");
        SerializationTools.WriteEnumJson(writer, status);
        writer.WritePropertyName("configHash");
        writer.WriteValue(configHash);
        writer.WritePropertyName("bundlesHash");
        bundlesHash.WriteJson(writer);
    }

    public void ReadFromJsonField(JsonReader reader, string name)
    {
        switch (name)
        {
            case "status": status = SerializationTools.ReadEnumJson<VersionStatus>(reader); break;
            case "configHash": configHash = reader.GetUInt64(); break;
            case "bundlesHash": bundlesHash.ReadFromJson(reader); break;
        }
    }
}
