using System.Reflection;

public enum LayoutType { Horizontal = 0, Vertical = 1, Flow = 2 }

/// <summary>How a field's name is shown: on the left of its editor in one row, or as the title of a box around it.</summary>
public enum NamingType { Lined = 0, Boxed = 1 }

/// <summary>How an element takes its place in a debug layout; all zero keeps the element's own size.</summary>
public record struct DebugLayoutOptions
{
    /// <summary>Flexible size along the layout's main axis.</summary>
    public float flexibleSpace;
    /// <summary>Preferred size along the main axis; 0 keeps the element's own size.</summary>
    public float forceSize;
    /// <summary>Flexible height in a flow layout.</summary>
    public float subflexibleSpace;
    /// <summary>Preferred height in a flow layout; 0 keeps the element's own height.</summary>
    public float forceSubSize;
    /// <summary>The element's height follows its content.</summary>
    public bool fitSize;

    public static DebugLayoutOptions Part(float part) => new() { flexibleSpace = part };
    public static DebugLayoutOptions Part(float part, float subPart) => new() { flexibleSpace = part, subflexibleSpace = subPart };
    public static DebugLayoutOptions Fixed(float size) => new() { forceSize = size };
    public static DebugLayoutOptions Fixed(float size, float subSize) => new() { forceSize = size, forceSubSize = subSize };
    public static DebugLayoutOptions FitSize() => new() { fitSize = true };
}

/// <summary>The name an editor is shown with and how.</summary>
public record struct FieldPresentSettings(string name, NamingType type)
{
    public static FieldPresentSettings WithName(string name, NamingType type) => new(name, type);

    public static implicit operator FieldPresentSettings(string name) => new(name, NamingType.Lined);
}

public static class FieldPresentSettingsTools
{
    /// <summary>The field's own name, shown as <paramref name="type"/> says.</summary>
    public static FieldPresentSettings WithNaming(this FieldInfo field, NamingType type) => new(field.Name, type);
}

/// <summary>The field gets no editor in <see cref="DebugLayout.DrawAllFields"/>.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ExcudeFromDebugMenuAttribute : Attribute { }

/// <summary>These member names are left out of the field's enumeration selector.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ExcudeEnumNameInSelectorAttribute(params string[] name) : Attribute
{
    public readonly string[] name = name;
}

/// <summary>The integer field is edited with a slider over [min, max].</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DebugMenuIntRangeAttribute(int min, int max) : Attribute
{
    public readonly int min = min, max = max;
}

/// <summary>The float field is edited with a slider over [min, max].</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DebugMenuFloatRangeAttribute(float min, float max) : Attribute
{
    public readonly float min = min, max = max;
}
