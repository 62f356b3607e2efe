namespace GameTools;

/// <summary>Where generated files go; the highest priority wins.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Interface | AttributeTargets.Enum)]
public class GenTargetFolderAttribute(string? folder, int priority) : Attribute
{
    public readonly string? folder = folder;
    public readonly int priority = priority;
}

/// <summary>The default output place.</summary>
public class GenDefaultFolderAttribute() : GenTargetFolderAttribute(null, 1);

/// <summary>The output place of the library's own generated code.</summary>
public class GenVeltraInternalAttribute() : GenTargetFolderAttribute("Assets/VeltraLibs/x_Generated", 100);
