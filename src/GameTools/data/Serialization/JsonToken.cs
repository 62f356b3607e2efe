namespace GameTools;

/// <summary>Kinds of token a <see cref="JsonReader"/> reports.</summary>
public enum JsonToken
{
    None,
    StartObject,
    EndObject,
    StartArray,
    EndArray,
    PropertyName,
    String,
    Integer,
    Float,
    Boolean,
    Null,
}
