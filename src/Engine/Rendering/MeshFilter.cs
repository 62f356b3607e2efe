namespace Glowlane.Engine;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    [SerializeField] Mesh? meshRef;
    [NonSerialized] bool ownsMesh;

    public Mesh? sharedMesh
    {
        get => meshRef;
        set { meshRef = value; ownsMesh = false; }
    }

    /// <summary>This filter's own copy of the mesh, made on first access (edit it freely).</summary>
    public Mesh? mesh
    {
        get
        {
            if (meshRef != null && !ownsMesh)
            {
                meshRef = (Mesh)meshRef.CloneAsset();
                ownsMesh = true;
            }
            return meshRef;
        }
        set { meshRef = value; ownsMesh = value != null; }
    }
}
