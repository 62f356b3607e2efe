using System.Runtime.InteropServices;

namespace Glowlane.Engine;

/// <summary>
/// A shader with property values. <see cref="color"/> is "_BaseColor", <see cref="mainTexture"/>
/// is "_MainTex" and <see cref="mainTextureScale"/>/<see cref="mainTextureOffset"/> live in "_MainTex_ST".
/// Properties the material does not set take the shader's declared defaults when drawn.
/// </summary>
public sealed class Material : EngineObject, ICloneableAsset
{
    public static readonly int BaseColorId = Shader.PropertyToID("_BaseColor");
    public static readonly int EmissionColorId = Shader.PropertyToID("_EmissionColor");
    public static readonly int MainTexId = Shader.PropertyToID("_MainTex");
    public static readonly int MainTexStId = Shader.PropertyToID("_MainTex_ST");

    internal readonly PropertySheet sheet = new();
    Shader shaderRef;
    int queueOverride = -1;

    public Material(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        shaderRef = shader;
        name = shader.name;
    }

    /// <summary>A copy of <paramref name="source"/>: same shader, its own copies of every property value.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        shaderRef = source.shaderRef;
        name = source.name;
        CopyPropertiesFromMaterial(source);
        queueOverride = source.queueOverride;
        enableInstancing = source.enableInstancing;
    }

    public Shader shader
    {
        get => shaderRef;
        set => shaderRef = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Draw bucket: the shader's queue unless set; above 2500 draws with the transparent effects.</summary>
    public int renderQueue
    {
        get => queueOverride >= 0 ? queueOverride : shaderRef.renderQueue;
        set => queueOverride = value;
    }

    public bool isTransparent => RenderQueue.IsTransparent(renderQueue);

    /// <summary>Kept for authored content; instanced draws work whatever its value.</summary>
    public bool enableInstancing;

    public Color color { get => GetColor(BaseColorId); set => SetColor(BaseColorId, value); }

    public Texture2D? mainTexture { get => GetTexture(MainTexId); set => SetTexture(MainTexId, value); }

    public Vector2 mainTextureScale
    {
        get { Vector4 st = GetVector(MainTexStId); return new Vector2(st.x, st.y); }
        set { Vector4 st = GetVector(MainTexStId); SetVector(MainTexStId, new Vector4(value.x, value.y, st.z, st.w)); }
    }

    public Vector2 mainTextureOffset
    {
        get { Vector4 st = GetVector(MainTexStId); return new Vector2(st.z, st.w); }
        set { Vector4 st = GetVector(MainTexStId); SetVector(MainTexStId, new Vector4(st.x, st.y, value.x, value.y)); }
    }

    public void CopyPropertiesFromMaterial(Material other) => sheet.CopyFrom(other.sheet);

    /// <summary>The shader declares the property or the material holds a value for it.</summary>
    public bool HasProperty(string name) => HasProperty(Shader.PropertyToID(name));
    public bool HasProperty(int id) => shaderRef.HasProperty(id) || sheet.Has(id);

    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyToID(name), value);
    public void SetFloat(int id, float value) => sheet.floats[id] = value;
    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));
    public float GetFloat(int id) => sheet.floats.TryGetValue(id, out float v) ? v : Default(id).x;

    public void SetInt(string name, int value) => SetFloat(name, value);
    public int GetInt(string name) => (int)GetFloat(name);

    public void SetColor(string name, Color value) => SetVector(Shader.PropertyToID(name), value);
    public void SetColor(int id, Color value) => SetVector(id, value);
    public Color GetColor(string name) => GetVector(Shader.PropertyToID(name));
    public Color GetColor(int id) => GetVector(id);

    public void SetVector(string name, Vector4 value) => SetVector(Shader.PropertyToID(name), value);
    public void SetVector(int id, Vector4 value) => sheet.vectors[id] = value;
    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToID(name));
    public Vector4 GetVector(int id) => sheet.vectors.TryGetValue(id, out var v) ? v : Default(id);

    public void SetTexture(string name, Texture2D? value) => SetTexture(Shader.PropertyToID(name), value);
    public void SetTexture(int id, Texture2D? value) => sheet.textures[id] = value;
    public Texture2D? GetTexture(string name) => GetTexture(Shader.PropertyToID(name));
    public Texture2D? GetTexture(int id) => sheet.textures.TryGetValue(id, out var t) ? t : null;

    /// <summary>
    /// Copies the values in. The buffer is as long as the shader declares the array (else as the
    /// first array set, at most 1023); longer arrays are cut to it.
    /// </summary>
    public void SetVectorArray(string name, Vector4[] values) => SetVectorArray(Shader.PropertyToID(name), values);
    public void SetVectorArray(int id, Vector4[] values) => sheet.SetArray(id, values, DeclaredLength(id));
    public void SetVectorArray(string name, List<Vector4> values) => SetVectorArray(Shader.PropertyToID(name), values);
    public void SetVectorArray(int id, List<Vector4> values) => sheet.SetArray(id, CollectionsMarshal.AsSpan(values), DeclaredLength(id));

    /// <summary>The stored array of that name (its first <c>count</c> entries are set), or null.</summary>
    public VectorArray? GetVectorArray(string name) => GetVectorArray(Shader.PropertyToID(name));
    public VectorArray? GetVectorArray(int id) => sheet.GetArray(id);

    int DeclaredLength(int id)
    {
        int i = shaderRef.FindPropertyIndex(id);
        return i >= 0 ? shaderRef.properties[i].arrayLength : 0;
    }

    Vector4 Default(int id)
    {
        int i = shaderRef.FindPropertyIndex(id);
        return i >= 0 ? shaderRef.properties[i].defaultValue : default;
    }

    public EngineObject CloneAsset() => new Material(this) { name = name + "(Clone)" };
}
