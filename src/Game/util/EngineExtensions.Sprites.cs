using Glowlane.Engine.Content;

public static partial class EngineExtensions
{
    /// <summary>
    /// Reads the texture file <paramref name="name"/> (relative to <see cref="Application.dataPath"/>) at once.
    /// The texture is the sprite: images show all of it by default. On failure logs and returns null.
    /// </summary>
    public static Texture2D? LoadSprite(string name)
    {
        try
        {
            if (ContentLoader.LoadFile(Path.Combine(Application.dataPath, name)) is Texture2D texture) return texture;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ContentException)
        {
        }
        Debug.LogError("#Failed loading sprite " + name);
        return null;
    }
}
