namespace Glowlane.Engine;

/// <summary>An image in memory (RGBA, rows bottom to top); the backend uploads it on first use.</summary>
public sealed class Texture2D : EngineObject
{
    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        this.width = width;
        this.height = height;
        pixels = new Color32[width * height];
    }

    public int width { get; }
    public int height { get; }
    public Color32[] pixels { get; }

    /// <summary>Bumped by <see cref="Apply"/> so the backend knows to upload again.</summary>
    public int version { get; private set; }

    /// <summary>Backend handle (GPU texture id); 0 until uploaded.</summary>
    public uint nativeHandle;

    public void SetPixel(int x, int y, Color32 c) => pixels[y * width + x] = c;
    public Color32 GetPixel(int x, int y) => pixels[y * width + x];
    public void Apply() => version++;
}
