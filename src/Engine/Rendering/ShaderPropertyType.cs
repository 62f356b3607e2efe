namespace Glowlane.Engine;

/// <summary>Kinds of material property a shader can declare.</summary>
public enum ShaderPropertyType
{
    Float,
    Vector,
    Texture,
    VectorArray,
}

/// <summary>One material property a shader declares: a uniform whose name starts with '_'.</summary>
public readonly struct ShaderProperty
{
    public ShaderProperty(string name, ShaderPropertyType type, int arrayLength, Vector4 defaultValue)
    {
        this.name = name;
        id = Shader.PropertyToID(name);
        this.type = type;
        this.arrayLength = arrayLength;
        this.defaultValue = defaultValue;
    }

    public readonly string name;
    public readonly int id;
    public readonly ShaderPropertyType type;
    /// <summary>Declared length of a vector array; 0 otherwise.</summary>
    public readonly int arrayLength;
    /// <summary>Value used when neither the material nor a property block sets it (x for floats).</summary>
    public readonly Vector4 defaultValue;
}
