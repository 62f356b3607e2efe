namespace GameTools;

// Markers for the record generator: they carry no run-time behaviour, only what is to be generated.

/// <summary>Generate the members named by <see cref="flags"/>.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Interface, Inherited = true)]
public class GenTaskAttribute : Attribute
{
    public readonly GenTaskFlags flags;
    public GenTaskAttribute(GenTaskFlags flags) { this.flags = flags; }
}

/// <summary>Binary form only.</summary>
public class GenSerializationAttribute() : GenTaskAttribute(GenTaskFlags.Serialization);

/// <summary>Hash only.</summary>
public class GenHashingAttribute() : GenTaskAttribute(GenTaskFlags.Hash);

/// <summary>Update-from only.</summary>
public class GenUpdateFromAttribute() : GenTaskAttribute(GenTaskFlags.UpdateFrom);

/// <summary>Plain data record.</summary>
public class GenSimpleDataAttribute() : GenTaskAttribute(GenTaskFlags.SimpleDataPack);

/// <summary>Node with life support.</summary>
public class GenLivableAttribute() : GenTaskAttribute(GenTaskFlags.LivableNodePack);

/// <summary>Configuration record.</summary>
public class GenConfigDataAttribute() : GenTaskAttribute(GenTaskFlags.ConfigData);

/// <summary>Configuration record with unique ids.</summary>
public class GenLoadableConfigDataAttribute() : GenTaskAttribute(GenTaskFlags.ConfigData | GenTaskFlags.UIDGen);

/// <summary>Command members.</summary>
public class GenCommandsAttribute() : GenTaskAttribute(GenTaskFlags.CommandsGen);

/// <summary>Remote command members.</summary>
public class GenRemoteCommandsAttribute : GenTaskAttribute
{
    public readonly Type requestType;
    public readonly Type responseType;
    public readonly string commandTypeName;
    public readonly Type networkLayerType;

    public GenRemoteCommandsAttribute(Type requestType, Type responseType, string commandTypeName, Type networkLayerType)
        : base(GenTaskFlags.CommandsGen)
    {
        this.requestType = requestType;
        this.responseType = responseType;
        this.commandTypeName = commandTypeName;
        this.networkLayerType = networkLayerType;
    }
}

/// <summary>The type implements the flagged members itself.</summary>
public class GenTaskCustomImplAttribute : GenTaskAttribute
{
    public readonly bool genBaseMethods;
    public GenTaskCustomImplAttribute(GenTaskFlags flags, bool genBaseMethods = false) : base(flags) { this.genBaseMethods = genBaseMethods; }
}

/// <summary>Leave a field out of the flagged members.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public class GenIgnoreAttribute(GenTaskFlags flags = GenTaskFlags.All) : Attribute
{
    public readonly GenTaskFlags flags = flags;
}

/// <summary>Take a field into the flagged members.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public class GenIncludeAttribute(GenTaskFlags flags = GenTaskFlags.All) : Attribute
{
    public readonly GenTaskFlags flags = flags;
}
