namespace GameTools;

// Flags on types or fields that only the record generator reads.

/// <summary>Subclasses do not inherit the generation tasks.</summary>
public class GenDoNotInheritGenTagsAttribute : Attribute;
public class GenModelRootSetupAttribute : Attribute;
public class GenPolymorphicNodeAttribute : Attribute;
public class GenUpdatedEventAttribute : Attribute;
public class HasRefIdAttribute : Attribute;
public class ImmutableAttribute : Attribute;
public class JustDataAttribute : Attribute;
public class UIDComponentAttribute : Attribute;
public class LoadFromConfigAttribute : Attribute;
public class CodeGenExtensionAttribute : Attribute;
public class CantBeAncestorAttribute : Attribute;
public class CanBeNullAttribute : Attribute;
public class DoNotGenAttribute : Attribute;
public class IsDebugAttribute : Attribute;
public class LocalCommandAttribute : Attribute;
public class RemoteCommandAttribute : Attribute;

/// <summary>Default value of a field.</summary>
public class DefaultValAttribute(object? val) : Attribute
{
    public readonly object? val = val;
}

/// <summary>A collection kept sorted by the named member.</summary>
public class SortedElementsAttribute(string numberGetter) : Attribute
{
    public readonly string numberGetter = numberGetter;
}

/// <summary>The root data type.</summary>
public class RootTypeAttribute(Type type) : Attribute
{
    public readonly Type type = type;
}

/// <summary>The root configuration type.</summary>
public class ConfigRootTypeAttribute(Type type) : RootTypeAttribute(type);
