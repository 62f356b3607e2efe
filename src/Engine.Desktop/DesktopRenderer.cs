using Raylib_cs;

namespace Glowlane.Engine.Desktop;

/// <summary>
/// Draws the engine's frame with raylib: per camera (in depth order) the sky, opaque draws,
/// after-opaque draws and transparent effects into a scene target; then the glow; then the UI;
/// the composed frame stays in a render target so screenshots read the exact frame.
/// The left-handed camera space is sent to GL as is (X right, Y up, depth along +Z is what GL's
/// NDC holds), so clockwise front faces stay clockwise on screen: front-face culling in 3D.
/// </summary>
public sealed unsafe class DesktopRenderer : IFrameRenderer, IDisposable
{
    readonly GpuTextures textures = new();
    readonly GlowPass glow = new();
    readonly UiPainter ui = new();
    RenderTexture2D sceneTarget, frameTarget;
    int width, height;
    bool loaded;

    /// <summary>Show the composed frame in the window (off for offscreen tests that only read pixels).</summary>
    public bool presentToWindow = true;

    /// <summary>Draw calls issued in the last frame (3D only).</summary>
    public int lastDrawCalls { get; private set; }

    internal void Load()
    {
        glow.Load();
        ui.Load();
        loaded = true;
    }

    void EnsureTargets(int w, int h)
    {
        if (w == width && h == height) return;
        if (width > 0) { Raylib.UnloadRenderTexture(sceneTarget); Raylib.UnloadRenderTexture(frameTarget); }
        width = w;
        height = h;
        sceneTarget = GlowPass.Target(w, h);
        frameTarget = GlowPass.Target(w, h);
    }

    public void Render()
    {
        if (!loaded) throw new InvalidOperationException("the desktop renderer draws only in an open window (DesktopWindow.Open)");
        EnsureTargets(Math.Max(1, Screen.width), Math.Max(1, Screen.height));
        RenderFrame.Build();
        lastDrawCalls = 0;

        Raylib.BeginTextureMode(sceneTarget);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        for (int c = 0; c < RenderFrame.cameraCount; c++) DrawCamera(RenderFrame.GetList(c));
        Raylib.EndTextureMode();

        // Without glow the blur passes are skipped; the composite then adds nothing (intensity 0).
        bool glowOn = RenderSettings.glowPassOn;
        Raylib_cs.Texture2D glowTexture = glowOn ? glow.Run(sceneTarget, width, height) : sceneTarget.Texture;

        Raylib.BeginTextureMode(frameTarget);
        glow.Composite(sceneTarget, glowTexture, width, height, glowOn ? RenderSettings.glowAmount : 0f);
        Raylib.BeginBlendMode(BlendMode.Alpha);
        ui.Draw(UI.UiSystem.drawList, height, textures);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();

        Raylib.BeginDrawing();
        if (presentToWindow)
        {
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Rlgl.DisableColorBlend();
            Raylib.DrawTexturePro(frameTarget.Texture, new Rectangle(0, 0, width, -height),
                new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        Raylib.EndDrawing();
    }

    void DrawCamera(CameraDrawList list)
    {
        Camera cam = list.camera;
        Clear(cam);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Native.ToRaylib(cam.projectionMatrix));
        Rlgl.SetMatrixModelView(Native.ToRaylib(cam.worldToCameraMatrix));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(Native.CullFront);

        FrameLighting light = FrameLighting.FromScene();
        Vector3 eye = cam.transform.position, right = cam.transform.right, up = cam.transform.up;
        for (int i = 0; i < list.count; i++)
        {
            ref readonly DrawItem d = ref list[i];
            switch (d.kind)
            {
                case DrawKind.Mesh:
                case DrawKind.Instanced:
                    DrawMesh(d, light);
                    break;
                case DrawKind.Trail:
                    BeginEffects(additive: true);
                    EffectPainter.DrawTrail(d.trail!, eye);
                    EndEffects();
                    break;
                case DrawKind.Particles:
                    // Overlapping particles blend rather than add, so a dense burst does not turn white.
                    BeginEffects(additive: false);
                    EffectPainter.DrawParticles(d.particles!, right, up);
                    EndEffects();
                    break;
            }
            lastDrawCalls++;
        }

        Rlgl.DrawRenderBatchActive();
        // Back-face culling must be restored before 2D drawing or every 2D quad is culled.
        Rlgl.SetCullFace(Native.CullBack);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableColorBlend();
        Raylib.BeginBlendMode(BlendMode.Alpha);
        Raylib.EndBlendMode();
        // Back to the target's 2D projection for the next camera's sky.
        Raylib.EndTextureMode();
        Raylib.BeginTextureMode(sceneTarget);
    }

    void Clear(Camera cam)
    {
        switch (cam.clearFlags)
        {
            case CameraClearFlags.Skybox:
                // The sky does not glow: alpha 0, written without blending.
                Rlgl.DisableColorBlend();
                Engine.Color top = RenderSettings.skyColorTop, bottom = RenderSettings.skyColorBottom;
                top.a = 0f;
                bottom.a = 0f;
                Rlgl.ClearScreenBuffers();
                // The gradient meets the horizon, so distant fog (the bottom colour) blends into the sky.
                int horizon = HorizonRow(cam);
                if (horizon > 0) Raylib.DrawRectangleGradientV(0, 0, width, horizon, Native.ToRaylib(top), Native.ToRaylib(bottom));
                if (horizon < height) Raylib.DrawRectangle(0, Math.Max(horizon, 0), width, height - Math.Max(horizon, 0), Native.ToRaylib(bottom));
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableColorBlend();
                break;
            case CameraClearFlags.SolidColor:
                Engine.Color bg = cam.backgroundColor;
                bg.a = 0f;
                Raylib.ClearBackground(Native.ToRaylib(bg));
                break;
            case CameraClearFlags.Depth:
                // raylib clears colour and depth together: keep colour by clearing only when nothing was drawn yet.
                break;
        }
    }

    /// <summary>Row (from the top) where a level view ray meets the screen; the whole height when the camera looks up past it.</summary>
    int HorizonRow(Camera cam)
    {
        Vector3 f = cam.transform.forward;
        var flat = new Vector3(f.x, 0f, f.z);
        if (flat.sqrMagnitude < 1e-6f) return f.y < 0f ? 0 : height;
        Vector3 p = cam.WorldToScreenPoint(cam.transform.position + flat.normalized * cam.farClipPlane);
        if (p.z <= 0f) return f.y < 0f ? 0 : height;
        return Math.Clamp((int)(height - p.y), 0, height);
    }

    void DrawMesh(in DrawItem d, in FrameLighting light)
    {
        Engine.Material mat = d.material!;
        bool transparent = mat.isTransparent;
        int flags = (d.kind == DrawKind.Instanced ? GpuShader.Instanced : 0) | (transparent ? GpuShader.Transparent : 0);
        GpuShader.Program prog = GpuShader.For(mat.shader).Variant(flags);
        if (transparent)
        {
            Rlgl.EnableColorBlend();
            Native.BlendTransparent(additive: false);
            Rlgl.DisableDepthMask();
        }
        else
        {
            Rlgl.DisableColorBlend();
            Rlgl.EnableDepthMask();
        }
        prog.Apply(mat, d.properties, light, textures);
        ref Raylib_cs.Mesh part = ref GpuMesh.For(d.mesh!).Part(d.subMesh);
        if (d.kind == DrawKind.Instanced)
        {
            fixed (Matrix4x4* m = d.matrices)
                Raylib.DrawMeshInstanced(part, prog.material, (System.Numerics.Matrix4x4*)m, d.count);
        }
        else Raylib.DrawMesh(part, prog.material, Native.ToRaylib(d.matrix));
    }

    static void BeginEffects(bool additive)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.EnableColorBlend();
        Native.BlendTransparent(additive);
    }

    static void EndEffects()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The last composed frame, rows bottom to top (like <see cref="Texture2D.pixels"/>).</summary>
    public Color32[] CaptureFrame(out int w, out int h)
    {
        if (width == 0) throw new InvalidOperationException("no frame has been rendered yet");
        Image img = Raylib.LoadImageFromTexture(frameTarget.Texture);
        try
        {
            w = img.Width;
            h = img.Height;
            var result = new Color32[w * h];
            // The target's texture rows already run bottom to top.
            new ReadOnlySpan<Color32>(img.Data, w * h).CopyTo(result);
            for (int i = 0; i < result.Length; i++) result[i].a = 255;
            return result;
        }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>Saves the last composed frame (3D and UI) as a PNG.</summary>
    public void SaveScreenshot(string path)
    {
        if (width == 0) throw new InvalidOperationException("no frame has been rendered yet");
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        Image img = Raylib.LoadImageFromTexture(frameTarget.Texture);
        Raylib.ImageFlipVertical(ref img);
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8);
        bool ok = Raylib.ExportImage(img, path);
        Raylib.UnloadImage(img);
        if (!ok) throw new IOException($"screenshot could not be written to {path}");
    }

    public void Dispose()
    {
        if (!loaded) return;
        loaded = false;
        textures.Release();
        glow.Release();
        ui.Release();
        if (width > 0) { Raylib.UnloadRenderTexture(sceneTarget); Raylib.UnloadRenderTexture(frameTarget); }
        width = height = 0;
    }
}
