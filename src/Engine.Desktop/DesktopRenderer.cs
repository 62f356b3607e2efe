using Raylib_cs;

// The render tests read the back buffer at the moment of presenting (beforePresent).
[assembly: System.Runtime.CompilerServices.InternalsVisibleTo("Render.Tests")]

namespace Glowlane.Engine.Desktop;

/// <summary>
/// Draws the engine's frame with raylib: per camera (in depth order) the sky, opaque draws,
/// after-opaque draws and transparent effects into the scene target; then the glow; then scene and
/// glow composed straight into the window's back buffer with the UI drawn over them. The scene
/// target and the glow stay as they are until the next frame, so a capture composes the same frame
/// again off screen instead of every frame paying for a second full-size target.
/// The left-handed camera space is sent to GL as is (X right, Y up, depth along +Z is what GL's
/// NDC holds), so clockwise front faces stay clockwise on screen: front-face culling in 3D.
/// </summary>
public sealed unsafe class DesktopRenderer : IFrameRenderer, IDisposable
{
    readonly GpuTextures textures = new();
    readonly GlowPass glow = new();
    readonly UiPainter ui = new();
    RenderTexture2D sceneTarget;
    // Made by the first capture and kept: captures come in runs (tests shoot frame after frame).
    RenderTexture2D captureTarget;
    int width, height;
    bool loaded, rendered;
    // What the last frame was composed with, for a capture to compose it again.
    bool frameGlowOn;
    float frameGlowAmount;
    Raylib_cs.Texture2D frameGlow;

    /// <summary>Show the composed frame in the window (off for offscreen tests that only read pixels).</summary>
    public bool presentToWindow = true;

    /// <summary>Draw calls issued in the last frame (3D only).</summary>
    public int lastDrawCalls { get; private set; }

    /// <summary>Runs with the composed frame in the back buffer, just before it is presented (tests read it there).</summary>
    internal Action? beforePresent;

    internal void Load()
    {
        glow.Load();
        ui.Load();
        loaded = true;
    }

    void EnsureTargets(int w, int h)
    {
        if (w == width && h == height) return;
        ReleaseTargets();
        width = w;
        height = h;
        sceneTarget = GlowPass.Target(w, h);
    }

    void ReleaseTargets()
    {
        if (width > 0) Raylib.UnloadRenderTexture(sceneTarget);
        if (captureTarget.Id != 0) Raylib.UnloadRenderTexture(captureTarget);
        captureTarget = default;
        width = height = 0;
        rendered = false;
    }

    public void Render()
    {
        if (!loaded) throw new InvalidOperationException("the desktop renderer draws only in an open window (DesktopWindow.Open)");
        EnsureTargets(Math.Max(1, Screen.width), Math.Max(1, Screen.height));
        RenderFrame.Build();
        lastDrawCalls = 0;

        Raylib.BeginTextureMode(sceneTarget);
        // A first camera that clears colour clears the target itself.
        if (RenderFrame.cameraCount == 0 || RenderFrame.GetList(0).camera.clearFlags is not (CameraClearFlags.Skybox or CameraClearFlags.SolidColor))
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        for (int c = 0; c < RenderFrame.cameraCount; c++) DrawCamera(RenderFrame.GetList(c));
        Raylib.EndTextureMode();

        // Without glow the passes are skipped and the scene is copied as it is; so too when nothing was drawn in 3D
        // (a menu before its backdrop loads): the sky and the clear glow nothing, so the glow would add nothing.
        frameGlowOn = RenderSettings.glowPassOn && lastDrawCalls > 0;
        frameGlowAmount = frameGlowOn ? RenderSettings.glowAmount : 0f;
        if (frameGlowOn) frameGlow = glow.Run(sceneTarget.Texture, width, height);
        rendered = true;

        Raylib.BeginDrawing();
        if (presentToWindow)
        {
            int ww = Raylib.GetScreenWidth(), wh = Raylib.GetScreenHeight();
            Compose(ww, wh);
            beforePresent?.Invoke();
        }
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Scene plus glow, then the UI, into the bound target of <paramref name="targetW"/> × <paramref name="targetH"/>
    /// pixels: the frame's own size, or the window's (the frame is then stretched over it).
    /// </summary>
    void Compose(int targetW, int targetH)
    {
        float sx = (float)targetW / width, sy = (float)targetH / height;
        bool stretched = targetW != width || targetH != height;
        if (stretched)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.PushMatrix();
            Rlgl.Scalef(sx, sy, 1f);
        }
        int firstUi = 0;
        if (frameGlowOn)
        {
            // A plain colour over the whole frame under the rest of the UI is mixed in by the composite.
            bool tinted = UiPainter.FullScreenTint(UI.UiSystem.drawList, width, height, out Engine.Color tint);
            if (tinted) firstUi = 1;
            glow.Composite(sceneTarget.Texture, frameGlow, width, height, frameGlowAmount, tinted ? tint : default);
        }
        else GlowPass.Copy(sceneTarget.Texture, width, height);
        Raylib.BeginBlendMode(BlendMode.Alpha);
        ui.Draw(UI.UiSystem.drawList, height, textures, sx, sy, firstUi);
        Raylib.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        if (stretched) Rlgl.PopMatrix();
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
        // Effects in a row share one state change and one batch: a road carries many tracer trails.
        Effects effects = Effects.None;
        for (int i = 0; i < list.count; i++)
        {
            ref readonly DrawItem d = ref list[i];
            switch (d.kind)
            {
                case DrawKind.Mesh:
                case DrawKind.Instanced:
                    effects = SwitchEffects(effects, Effects.None);
                    DrawMesh(d, light);
                    break;
                case DrawKind.Trail:
                    effects = SwitchEffects(effects, Effects.Additive);
                    EffectPainter.DrawTrail(d.trail!, eye);
                    break;
                case DrawKind.Particles:
                    // Overlapping particles blend rather than add, so a dense burst does not turn white.
                    effects = SwitchEffects(effects, Effects.Blended);
                    EffectPainter.DrawParticles(d.particles!, right, up);
                    break;
            }
            lastDrawCalls++;
        }
        SwitchEffects(effects, Effects.None);

        Rlgl.DrawRenderBatchActive();
        // Back-face culling must be restored before 2D drawing or every 2D quad is culled.
        Rlgl.SetCullFace(Native.CullBack);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableColorBlend();
        Raylib.BeginBlendMode(BlendMode.Alpha);
        Raylib.EndBlendMode();
        // Back to the target's 2D projection for the next camera's sky, without leaving the target.
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, width, height, 0, 0, 1));
        Rlgl.SetMatrixModelView(System.Numerics.Matrix4x4.Identity);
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
                // Below the horizon the sky is the bottom colour: cleared to it, which costs no pixel shading.
                Raylib.ClearBackground(Native.ToRaylib(bottom));
                // The gradient meets the horizon, so distant fog (the bottom colour) blends into the sky.
                int horizon = HorizonRow(cam);
                if (horizon > 0) Raylib.DrawRectangleGradientV(0, 0, width, horizon, Native.ToRaylib(top), Native.ToRaylib(bottom));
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

    enum Effects { None, Additive, Blended }

    /// <summary>Leaves the effect state <paramref name="from"/> for <paramref name="to"/>; does nothing when they are the same.</summary>
    static Effects SwitchEffects(Effects from, Effects to)
    {
        if (from == to) return to;
        Rlgl.DrawRenderBatchActive();
        if (to == Effects.None)
        {
            Rlgl.EnableBackfaceCulling();
            return to;
        }
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.EnableColorBlend();
        Native.BlendTransparent(additive: to == Effects.Additive);
        return to;
    }

    /// <summary>
    /// The last frame as presented (3D, glow and UI), rows bottom to top (like <see cref="Texture2D.pixels"/>), at the
    /// frame's size. It is composed again off screen from what the frame kept, so it does not depend on the window
    /// being visible; call it before the next frame starts.
    /// </summary>
    public Color32[] CaptureFrame(out int w, out int h)
    {
        Image img = Raylib.LoadImageFromTexture(ComposeOffscreen().Texture);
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

    /// <summary>Saves the last frame as presented (3D, glow and UI) as a PNG, written atomically.</summary>
    public void SaveScreenshot(string path)
    {
        Image img = Raylib.LoadImageFromTexture(ComposeOffscreen().Texture);
        byte* png = null;
        try
        {
            Raylib.ImageFlipVertical(ref img);
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8);
            int size = 0;
            fixed (byte* type = ".png\0"u8) png = (byte*)Raylib.ExportImageToMemory(img, (sbyte*)type, &size);
            if (png == null || size <= 0) throw new IOException($"screenshot could not be encoded for {path}");
            string full = Path.GetFullPath(path);
            string? dir = Path.GetDirectoryName(full);
            if (dir != null) Directory.CreateDirectory(dir);
            AtomicFile.Write(full, new ReadOnlySpan<byte>(png, size).ToArray());
        }
        finally
        {
            if (png != null) Raylib.MemFree(png);
            Raylib.UnloadImage(img);
        }
    }

    /// <summary>Composes the last frame again into the capture target, with the textures as that frame drew them.</summary>
    RenderTexture2D ComposeOffscreen()
    {
        if (!rendered) throw new InvalidOperationException("no frame has been rendered yet");
        if (captureTarget.Id == 0) captureTarget = GlowPass.Target(width, height);
        Raylib.BeginTextureMode(captureTarget);
        textures.asDrawn = true;
        try { Compose(width, height); }
        finally { textures.asDrawn = false; }
        Raylib.EndTextureMode();
        return captureTarget;
    }

    public void Dispose()
    {
        if (!loaded) return;
        loaded = false;
        textures.Release();
        glow.Release();
        ui.Release();
        ReleaseTargets();
    }
}
