namespace GameTools.AssetBundles;

/// <summary>The bundle manifest of one platform; its hash is what the master configuration publishes.</summary>
public partial class AppManifest : ISerializable, IHashable
{
    public const ulong HashSeed = 2226662029271;

    public List<BundleManifest> bundlesManifests = new();

    public void Serialize(BinaryDataWriter writer) => bundlesManifests.Serialize(writer);
    public void Deserialize(BinaryDataReader reader) => bundlesManifests.Deserialize(reader);
    public ulong CalculateHash() => ContentHash.Mix(HashSeed, bundlesManifests.CalculateHash());
}
