namespace GameTools.AssetBundles;

/// <summary>One asset of a bundle: where it is inside the bundle and the simple name of its engine type.</summary>
public partial class ResourceId : ISerializable, IHashable
{
    public const ulong HashSeed = 2636497304557;

    public string pathToAsset = null!;
    public string type = null!;

    public ResourceId() { }

    public ResourceId(string pathToAsset, string type)
    {
        this.pathToAsset = pathToAsset;
        this.type = type;
    }

    public void Serialize(BinaryDataWriter writer) => SerializationExtensions.Serialize(this, writer);
    public void Deserialize(BinaryDataReader reader) => SerializationExtensions.Deserialize(this, reader);
    public ulong CalculateHash() => SerializationExtensions.CalculateHash(this);

    public override string ToString() => "[pathInBundle=" + pathToAsset + " type=" + type + "]";
}
