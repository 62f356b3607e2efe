using Raylib_cs;

namespace Glowlane.Engine.Desktop;

/// <summary>Uploads engine textures on first use and again when their version changes.</summary>
internal sealed unsafe class GpuTextures
{
    readonly Dictionary<Texture2D, (Raylib_cs.Texture2D tex, int version)> uploaded = new();

    /// <summary>
    /// While set, textures are given as the last frame drew them: no upload of a newer version, and a texture
    /// destroyed since still shows. A capture composes the last frame again with it.
    /// </summary>
    internal bool asDrawn;

    /// <summary>raylib's 1x1 white texture, used when a material has none.</summary>
    internal static Raylib_cs.Texture2D white => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    internal Raylib_cs.Texture2D Get(Texture2D? t)
    {
        if (t == null) return white;
        if (asDrawn) return uploaded.TryGetValue(t, out var drawn) ? drawn.tex : white;
        if (t.isDestroyed)
        {
            // Its pixels are gone for good: free the copy on the GPU too.
            if (uploaded.Remove(t, out var gone)) Raylib.UnloadTexture(gone.tex);
            return white;
        }
        if (uploaded.TryGetValue(t, out var e))
        {
            if (e.version == t.version) return e.tex;
            fixed (Color32* p = t.pixels) Raylib.UpdateTexture(e.tex, p);
            uploaded[t] = (e.tex, t.version);
            return e.tex;
        }
        Raylib_cs.Texture2D tex;
        // Rows are stored bottom to top, which is how GL numbers texture rows (v = 0 first).
        fixed (Color32* p = t.pixels)
        {
            var img = new Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        t.nativeHandle = tex.Id;
        uploaded[t] = (tex, t.version);
        return tex;
    }

    internal void Release()
    {
        foreach (var e in uploaded.Values) Raylib.UnloadTexture(e.tex);
        uploaded.Clear();
    }
}
