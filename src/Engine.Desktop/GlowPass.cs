using Raylib_cs;

namespace Glowlane.Engine.Desktop;

/// <summary>
/// Emission glow: the scene image's alpha holds how much each pixel glows. Bright pass into a
/// half-size target, two rounds of separable blur, then the composite adds it to the scene.
/// </summary>
internal sealed unsafe class GlowPass
{
    Raylib_cs.Shader bright, blur, composite;
    int blurDir, glowTex, glowIntensity;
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
        int hw = Math.Max(1, w / 2), hh = Math.Max(1, h / 2);
        if (hw == width && hh == height) return;
        if (width > 0) { Raylib.UnloadRenderTexture(a); Raylib.UnloadRenderTexture(b); }
        width = hw;
        height = hh;
        a = Target(hw, hh);
        b = Target(hw, hh);
    }

    internal static RenderTexture2D Target(int w, int h)
    {
        RenderTexture2D t = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(t.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(t.Texture, TextureWrap.Clamp);
        return t;
    }

    /// <summary>Blurs the glow of <paramref name="scene"/>; the result is in the returned texture.</summary>
    internal Raylib_cs.Texture2D Run(RenderTexture2D scene, int w, int h)
    {
        Ensure(w, h);
        Rlgl.DisableColorBlend();
        Pass(a, bright, scene.Texture, w, h);
        for (int round = 0; round < 2; round++)
        {
            var dx = new System.Numerics.Vector2(1f / width, 0f);
            var dy = new System.Numerics.Vector2(0f, 1f / height);
            Raylib.SetShaderValue(blur, blurDir, &dx, ShaderUniformDataType.Vec2);
            Pass(b, blur, a.Texture, width, height);
            Raylib.SetShaderValue(blur, blurDir, &dy, ShaderUniformDataType.Vec2);
            Pass(a, blur, b.Texture, width, height);
        }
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

    /// <summary>Draws scene plus glow into the current target (opaque).</summary>
    internal void Composite(RenderTexture2D scene, Raylib_cs.Texture2D glow, int w, int h, float intensity)
    {
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(composite);
        Raylib.SetShaderValueTexture(composite, glowTex, glow);
        Raylib.SetShaderValue(composite, glowIntensity, &intensity, ShaderUniformDataType.Float);
        Raylib.DrawTexturePro(scene.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, w, h),
            System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    internal void Release()
    {
        if (width > 0) { Raylib.UnloadRenderTexture(a); Raylib.UnloadRenderTexture(b); }
        width = height = 0;
        Raylib.UnloadShader(bright);
        Raylib.UnloadShader(blur);
        Raylib.UnloadShader(composite);
    }
}
