namespace Glowlane.Engine;

/// <summary>
/// Per-draw property values that override a material's without copying it (per-instance colour
/// arrays of an instanced draw). Values are read when the frame is drawn.
/// </summary>
public sealed class MaterialPropertyBlock
{
    internal readonly PropertySheet sheet = new();

    public bool isEmpty => sheet.isEmpty;

    public void Clear() => sheet.Clear();

    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyToID(name), value);
    public void SetFloat(int id, float value) => sheet.floats[id] = value;
    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));
    public float GetFloat(int id) => sheet.floats.TryGetValue(id, out float v) ? v : 0f;

    public void SetColor(string name, Color value) => SetVector(Shader.PropertyToID(name), value);
    public void SetColor(int id, Color value) => SetVector(id, value);
    public Color GetColor(string name) => GetVector(Shader.PropertyToID(name));
    public Color GetColor(int id) => GetVector(id);

    public void SetVector(string name, Vector4 value) => SetVector(Shader.PropertyToID(name), value);
    public void SetVector(int id, Vector4 value) => sheet.vectors[id] = value;
    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToID(name));
    public Vector4 GetVector(int id) => sheet.vectors.TryGetValue(id, out var v) ? v : default;

    public void SetTexture(string name, Texture2D? value) => SetTexture(Shader.PropertyToID(name), value);
    public void SetTexture(int id, Texture2D? value) => sheet.textures[id] = value;

    /// <summary>Copies the values in; the first set of a name fixes its length (at most 1023), longer later arrays are cut.</summary>
    public void SetVectorArray(string name, Vector4[] values) => SetVectorArray(Shader.PropertyToID(name), values);
    public void SetVectorArray(int id, Vector4[] values) => sheet.SetArray(id, values, 0);
    public void SetVectorArray(string name, List<Vector4> values) => SetVectorArray(Shader.PropertyToID(name), values);
    public void SetVectorArray(int id, List<Vector4> values) => sheet.SetArray(id, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(values), 0);

    /// <summary>The stored array of that name, or null.</summary>
    public VectorArray? GetVectorArray(int id) => sheet.GetArray(id);
    public VectorArray? GetVectorArray(string name) => GetVectorArray(Shader.PropertyToID(name));

    public bool HasProperty(string name) => sheet.Has(Shader.PropertyToID(name));
    public bool HasProperty(int id) => sheet.Has(id);
}
