using Raylib_cs;

namespace Glowlane.Engine.Desktop;

/// <summary>
/// Emission glow: the scene image's alpha holds how much each pixel glows. The bright pass writes
/// straight into a quarter-size target (each texel the mean of rgb × alpha over its 4×4 block), one
/// round of separable blur (across, then down) softens it, and the composite adds it to the scene.
/// At a quarter of the size one round of a 9-tap blur spreads the glow about 7 scene pixels, and
/// each pass touches a sixteenth of the scene's pixels.
/// </summary>
internal sealed unsafe class GlowPass
{
    /// <summary>Scene pixels per glow texel along each axis.</summary>
    internal const int Downscale = 4;

    Raylib_cs.Shader bright, blur, composite;
    int blurDir, glowTex, glowIntensity, tintLoc;
    RenderTexture2D a, b;
    int width, height;

    internal void Load()
    {
        bright = LoadPost("Bright.fs");
        blur = LoadPost("Blur.fs");
        composite = LoadPost("Composite.fs");
        blurDir = Raylib.GetShaderLocation(blur, "direction");
        glowTex = Raylib.GetShaderLocation(composite, "glowTexture");
        glowIntensity = Raylib.GetShaderLocation(composite, "glowIntensity");
        tintLoc = Raylib.GetShaderLocation(composite, "tint");
    }

    static Raylib_cs.Shader LoadPost(string file)
    {
        string path = Path.Combine(Shader.folder, "Post", file);
        if (!File.Exists(path)) throw new FileNotFoundException($"glow pass: file {path} is missing", path);
        Raylib_cs.Shader s = Raylib.LoadShaderFromMemory(null, File.ReadAllText(path));
        if (s.Id == 0 || s.Id == Rlgl.GetShaderIdDefault()) throw new InvalidOperationException($"glow pass: {path} failed to compile");
        return s;
    }

    void Ensure(int w, int h)
    {
        int gw = Math.Max(1, w / Downscale), gh = Math.Max(1, h / Downscale);
        if (gw == width && gh == height) return;
        if (width > 0) { Raylib.UnloadRenderTexture(a); Raylib.UnloadRenderTexture(b); }
        width = gw;
        height = gh;
        a = Target(gw, gh);
        b = Target(gw, gh);
    }

    internal static RenderTexture2D Target(int w, int h)
    {
        RenderTexture2D t = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(t.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(t.Texture, TextureWrap.Clamp);
        return t;
    }

    /// <summary>Blurs the glow of <paramref name="scene"/> (<paramref name="w"/> × <paramref name="h"/>); the result is in the returned texture.</summary>
    internal Raylib_cs.Texture2D Run(Raylib_cs.Texture2D scene, int w, int h)
    {
        Ensure(w, h);
        Rlgl.DisableColorBlend();
        Pass(a, bright, scene, w, h);
        var across = new System.Numerics.Vector2(1f / width, 0f);
        var down = new System.Numerics.Vector2(0f, 1f / height);
        Raylib.SetShaderValue(blur, blurDir, &across, ShaderUniformDataType.Vec2);
        Pass(b, blur, a.Texture, width, height);
        Raylib.SetShaderValue(blur, blurDir, &down, ShaderUniformDataType.Vec2);
        Pass(a, blur, b.Texture, width, height);
        Rlgl.EnableColorBlend();
        return a.Texture;
    }

    static void Pass(RenderTexture2D target, Raylib_cs.Shader shader, Raylib_cs.Texture2D src, int srcW, int srcH)
    {
        Raylib.BeginTextureMode(target);
        Raylib.BeginShaderMode(shader);
        // Texture rows are stored bottom-up: the negative source height keeps each pass upright.
        Raylib.DrawTexturePro(src, new Rectangle(0, 0, srcW, -srcH), new Rectangle(0, 0, target.Texture.Width, target.Texture.Height),
            System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// Draws scene plus glow, opaque, over the <paramref name="w"/> × <paramref name="h"/> frame of the current target,
    /// mixed towards <paramref name="tint"/> by its alpha (as a quad of that colour blended over it would be).
    /// </summary>
    internal void Composite(Raylib_cs.Texture2D scene, Raylib_cs.Texture2D glow, int w, int h, float intensity, Engine.Color tint)
    {
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(composite);
        Raylib.SetShaderValueTexture(composite, glowTex, glow);
        Raylib.SetShaderValue(composite, glowIntensity, &intensity, ShaderUniformDataType.Float);
        var t = new System.Numerics.Vector4(tint.r, tint.g, tint.b, tint.a);
        Raylib.SetShaderValue(composite, tintLoc, &t, ShaderUniformDataType.Vec4);
        DrawUpright(scene, w, h);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Draws the scene as it is, opaque: the frame when the glow is off.</summary>
    internal static void Copy(Raylib_cs.Texture2D scene, int w, int h)
    {
        Rlgl.DisableColorBlend();
        DrawUpright(scene, w, h);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    static void DrawUpright(Raylib_cs.Texture2D scene, int w, int h) =>
        Raylib.DrawTexturePro(scene, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, w, h), System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);

    internal void Release()
    {
        if (width > 0) { Raylib.UnloadRenderTexture(a); Raylib.UnloadRenderTexture(b); }
        width = height = 0;
        Raylib.UnloadShader(bright);
        Raylib.UnloadShader(blur);
        Raylib.UnloadShader(composite);
    }
}
