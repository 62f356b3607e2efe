using Glowlane.Engine.UI;

public static partial class EngineExtensions
{
    /// <summary>Gives the image a private copy of its material, so changing it leaves the shared one alone.</summary>
    public static void MakeUniqueMaterial(this Image image)
    {
        if (image.material != null) image.material = new Material(image.material);
    }
}
