/*
 * Gives each generation feature its own bit and combines the bits into packs, which the
 * GenTaskAttribute family carries. Packs build on one another, so a bit added to SimpleDataPack
 * also reaches PolymorphicDataPack, NodePack and LivableNodePack.
 */
namespace GameTools;

/// <summary>Which members the record generator produces.</summary>
[Flags]
public enum GenTaskFlags
{
    None = 0,
    Hash = 2,
    UpdateFrom = 4,
    LifeSupport = 8,
    DefaultConstructor = 16,
    CompareChech = 32,
    OwnershipHierarchy = 64,
    PooledUpdateFrom = 128,
    Deserialize = 512,
    Serialize = 1024,
    Serialization = Serialize | Deserialize,
    Pooled = 2048,
    PooledDeserialize = 4096,
    PolymorphicConstruction = 8192,
    PooledPolymorphicConstruction = 16384,
    JsonSerialization = 32768,
    CommandsGen = 65536,
    UIDGen = 131072,
    CollectConfigs = 262144,
    /// <summary>
    /// 2^28 − 1, so bits 0 to 27, named or not; a flag from 2^28 up would fall outside it, and
    /// outside the defaults of GenIgnoreAttribute and GenIncludeAttribute.
    /// </summary>
    All = 268435455,

    SimpleDataPack = Hash | UpdateFrom | DefaultConstructor | CompareChech | Deserialize | Serialize | JsonSerialization,
    PolymorphicDataPack = SimpleDataPack | PolymorphicConstruction,
    NodePack = PolymorphicDataPack | OwnershipHierarchy,
    LivableNodePack = NodePack | LifeSupport,
    PooledDataPack = Hash | DefaultConstructor | CompareChech | PooledUpdateFrom | Pooled | PooledDeserialize |
                     PooledPolymorphicConstruction | JsonSerialization,
    PooledNodePack = PooledDataPack | OwnershipHierarchy,
    PooledLivableNodePack = PooledNodePack | LifeSupport,
    ConfigData = Hash | DefaultConstructor | Deserialize | Serialize | PolymorphicConstruction | CollectConfigs,
}
