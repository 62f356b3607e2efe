/*
 * Compiles an engine shader into raylib programs and feeds them their uniforms.
 * FrameLighting.FromScene copies the sun, ambient and fog settings into a plain struct.
 * GpuShader.For returns the object cached on the shader, Variant builds the program for a flag
 * combination, and the Program constructor looks up the uniform locations once. Apply then sends
 * property values and lighting to that program and puts the texture in its material, so it has to
 * run before the draw that relies on them. Release empties the variant slots, so a later Variant
 * call compiles afresh.
 */
using Raylib_cs;

namespace Glowlane.Engine.Desktop;

/// <summary>Scene-wide values every program receives (light, ambient, fog), gathered once per camera.</summary>
internal struct FrameLighting
{
    public System.Numerics.Vector3 lightDirection;
    public System.Numerics.Vector4 lightColor, ambient, fogColor, fogParams;

    internal static FrameLighting FromScene()
    {
        var f = new FrameLighting();
        Light? sun = Light.sun;
        // Without a sun the light colour keeps its zeros, and the direction points straight down
        // rather than being a zero vector, which a shader could not normalise.
        if (sun != null)
        {
            Vector3 d = sun.transform.forward.normalized;
            f.lightDirection = new(d.x, d.y, d.z);
            f.lightColor = new(sun.color.r * sun.intensity, sun.color.g * sun.intensity, sun.color.b * sun.intensity, 1f);
        }
        else f.lightDirection = new(0f, -1f, 0f);
        Engine.Color a = RenderSettings.ambientLight, fc = RenderSettings.fogColor;
        f.ambient = new(a.r, a.g, a.b, 1f);
        f.fogColor = new(fc.r, fc.g, fc.b, 1f);
        // Packed as x = mode number, or 0 with fog off, y = density, z = start and w = end.
        f.fogParams = new(RenderSettings.fog ? (float)RenderSettings.fogMode : 0f, RenderSettings.fogDensity,
            RenderSettings.fogStartDistance, RenderSettings.fogEndDistance);
        return f;
    }
}

/// <summary>
/// The compiled programs of an engine shader: one per variant (instanced or not, opaque or
/// transparent), made on first use, with the uniform locations of its properties.
/// </summary>
internal sealed unsafe class GpuShader
{
    /// <summary>
    /// Bits that combine into the index of variants: 0 is plain opaque, 3 is instanced and
    /// transparent. Another flag would need that array doubled.
    /// </summary>
    internal const int Instanced = 1, Transparent = 2;

    readonly Shader source;
    readonly Program?[] variants = new Program?[4];

    GpuShader(Shader s) => source = s;

    internal static GpuShader For(Shader s)
    {
        if (s.gpu is GpuShader g) return g;
        g = new GpuShader(s);
        s.gpu = g;
        return g;
    }

    /// <summary>
    /// The slot is filled only once the constructor returns, so a failed compile throws and the
    /// next call tries again.
    /// </summary>
    internal Program Variant(int flags) => variants[flags] ??= new Program(source, flags);

    internal void Release()
    {
        for (int i = 0; i < variants.Length; i++)
        {
            variants[i]?.Release();
            variants[i] = null;
        }
    }

    internal sealed class Program
    {
        readonly Shader source;
        internal Raylib_cs.Shader shader;
        internal Raylib_cs.Material material;
        /// <summary>
        /// Both run parallel to source.properties; -1 marks a uniform the linked program does not
        /// have.
        /// </summary>
        readonly int[] propLoc, countLoc;
        /// <summary>
        /// An index into source.properties, not a uniform location.
        /// </summary>
        readonly int texProp = -1;
        readonly int lightDir, lightColor, ambient, fogColor, fogParams;

        internal Program(Shader s, int flags)
        {
            source = s;
            // GLSL wants #version ahead of all other code, so the shader's sources must not carry
            // one of their own.
            string defines = "#version 330\n" + ((flags & Instanced) != 0 ? "#define INSTANCED\n" : "") + ((flags & Transparent) != 0 ? "#define TRANSPARENT\n" : "");
            shader = Raylib.LoadShaderFromMemory(defines + s.vertexSource, defines + s.fragmentSource);
            // raylib answers a failed compile with its default shader instead of an error, so that
            // id is checked too; otherwise objects would quietly draw with the wrong program.
            if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
                throw new InvalidOperationException($"shader '{s.name}' failed to compile or link (variant {flags}); see the GL log above");
            // raylib's instanced drawing reads the per-instance matrix attribute from this slot,
            // while ordinary drawing reads a uniform from it, so the variant decides which kind of
            // location goes in.
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = (flags & Instanced) != 0
                ? Raylib.GetShaderLocationAttrib(shader, "instanceTransform")
                : Raylib.GetShaderLocation(shader, "matModel");
            if ((flags & Instanced) != 0 && shader.Locs[(int)ShaderLocationIndex.MatrixModel] < 0)
                throw new InvalidOperationException($"shader '{s.name}' has no 'in mat4 instanceTransform' for instanced draws");

            var props = s.properties;
            propLoc = new int[props.Length];
            countLoc = new int[props.Length];
            for (int i = 0; i < props.Length; i++)
            {
                propLoc[i] = Raylib.GetShaderLocation(shader, props[i].name);
                // A vector array called "spots" is paired with an int uniform "spots_Count", if
                // the program has one.
                countLoc[i] = props[i].type == ShaderPropertyType.VectorArray ? Raylib.GetShaderLocation(shader, props[i].name + "_Count") : -1;
                // The first texture property the program really uses takes the albedo map, which
                // raylib binds when it draws the material.
                if (props[i].type == ShaderPropertyType.Texture && texProp < 0 && propLoc[i] >= 0)
                {
                    texProp = i;
                    shader.Locs[(int)ShaderLocationIndex.MapAlbedo] = propLoc[i];
                }
            }
            lightDir = Raylib.GetShaderLocation(shader, "lightDirection");
            lightColor = Raylib.GetShaderLocation(shader, "lightColor");
            ambient = Raylib.GetShaderLocation(shader, "ambientColor");
            fogColor = Raylib.GetShaderLocation(shader, "fogColor");
            fogParams = Raylib.GetShaderLocation(shader, "fogParams");

            material = Raylib.LoadMaterialDefault();
            material.Shader = shader;
        }

        /// <summary>Sets every property from the block, else the material, else the shader default.</summary>
        internal void Apply(Engine.Material mat, MaterialPropertyBlock? block, in FrameLighting light, GpuTextures textures)
        {
            // Positions here must match those in propLoc, so the property list has to keep the
            // order it had when the program was built.
            var props = source.properties;
            PropertySheet ms = mat.sheet;
            PropertySheet? bs = block?.sheet;
            for (int i = 0; i < props.Length; i++)
            {
                int loc = propLoc[i];
                if (loc < 0) continue;
                ref readonly ShaderProperty p = ref props[i];
                switch (p.type)
                {
                    case ShaderPropertyType.Float:
                        {
                            float v = bs != null && bs.floats.TryGetValue(p.id, out float bf) ? bf
                                : ms.floats.TryGetValue(p.id, out float mf) ? mf : p.defaultValue.x;
                            Raylib.SetShaderValue(shader, loc, &v, ShaderUniformDataType.Float);
                            break;
                        }
                    case ShaderPropertyType.Vector:
                        {
                            Vector4 v = bs != null && bs.vectors.TryGetValue(p.id, out var bv) ? bv
                                : ms.vectors.TryGetValue(p.id, out var mv) ? mv : p.defaultValue;
                            Raylib.SetShaderValue(shader, loc, &v, ShaderUniformDataType.Vec4);
                            break;
                        }
                    case ShaderPropertyType.VectorArray:
                        {
                            VectorArray? a = bs?.GetArray(p.id) ?? ms.GetArray(p.id);
                            // Clamped to the declared length: 10 vectors for an array of 8 send 8.
                            // With no array n is 0; nothing is uploaded but the count is still
                            // written, so a shader looping up to it ignores elements left by an
                            // earlier draw.
                            int n = a == null ? 0 : Math.Min(a.count, p.arrayLength);
                            if (n > 0) fixed (Vector4* d = a!.data) Raylib.SetShaderValueV(shader, loc, d, ShaderUniformDataType.Vec4, n);
                            if (countLoc[i] >= 0) Raylib.SetShaderValue(shader, countLoc[i], &n, ShaderUniformDataType.Int);
                            break;
                        }
                }
            }
            Texture2D? tex = null;
            if (texProp >= 0)
            {
                int id = props[texProp].id;
                if (bs == null || !bs.textures.TryGetValue(id, out tex)) ms.textures.TryGetValue(id, out tex);
            }
            // Set on every call, even to white for no texture, because the engine materials using
            // this variant share this one raylib material and would otherwise inherit the previous
            // texture.
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = textures.Get(tex);

            // A local copy, so that the fields' addresses can be taken without pinning the in
            // parameter.
            FrameLighting l = light;
            if (lightDir >= 0) Raylib.SetShaderValue(shader, lightDir, &l.lightDirection, ShaderUniformDataType.Vec3);
            if (lightColor >= 0) Raylib.SetShaderValue(shader, lightColor, &l.lightColor, ShaderUniformDataType.Vec4);
            if (ambient >= 0) Raylib.SetShaderValue(shader, ambient, &l.ambient, ShaderUniformDataType.Vec4);
            if (fogColor >= 0) Raylib.SetShaderValue(shader, fogColor, &l.fogColor, ShaderUniformDataType.Vec4);
            if (fogParams >= 0) Raylib.SetShaderValue(shader, fogParams, &l.fogParams, ShaderUniformDataType.Vec4);
        }

        internal void Release()
        {
            // The material shares the shader: unload the shader once and the maps with the material.
            Raylib.UnloadShader(shader);
            material.Shader = default;
            // UnloadMaterial deletes map textures other than raylib's default. The one left here
            // by Apply belongs to GpuTextures, so white replaces it first.
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = GpuTextures.white;
            Raylib.UnloadMaterial(material);
        }
    }
}
