/*
 * Pairs a bundle's id and content version with its assets, and passes binary reading, writing and
 * hashing to SerializationExtensions.
 */
namespace GameTools.AssetBundles;

/// <summary>One bundle: its id, its content version and its assets by id (in insertion order).</summary>
public partial class BundleManifest : ISerializable, IHashable
{
    public const ulong HashSeed = 1018599092804;

    public string name = null!;
    public string hash = null!;
    public Dictionary<string, ResourceId> resources = new();

    public BundleManifest() { }

    /// <summary>
    /// Sets only the id: hash stays null until assigned, and BundleHash.Matches returns false for a
    /// null expected hash.
    /// </summary>
    public BundleManifest(string name)
    {
        this.name = name;
    }

    public void Serialize(BinaryDataWriter writer) => SerializationExtensions.Serialize(this, writer);
    public void Deserialize(BinaryDataReader reader) => SerializationExtensions.Deserialize(this, reader);
    public ulong CalculateHash() => SerializationExtensions.CalculateHash(this);

    public override string ToString() => "{" + name + " " + hash + "}";
}
