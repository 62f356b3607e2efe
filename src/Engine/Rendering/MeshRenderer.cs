/*
 * Turns the filter's current mesh into one queued draw per sub-mesh, and gives that mesh's bounds
 * in world space.
 */
namespace Glowlane.Engine;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/>: sub-mesh i with material slot i.</summary>
public sealed class MeshRenderer : Renderer
{
    [NonSerialized] MeshFilter? filter;

    MeshFilter? Filter()
    {
        if (filter == null || filter.isDestroyed) filter = GetComponent<MeshFilter>();
        return filter;
    }

    public override Bounds bounds
    {
        get
        {
            // Reads sharedMesh because the mesh getter would clone the asset.
            Mesh? m = Filter()?.sharedMesh;
            return m == null ? base.bounds : m.bounds.Transformed(transform.localToWorldMatrix);
        }
    }

    internal override void AddDraws(CameraDrawList list)
    {
        Mesh? m = Filter()?.sharedMesh;
        if (m == null || m.vertexCount == 0) return;
        Matrix4x4 world = transform.localToWorldMatrix;
        // Unpaired sub-meshes or slots are ignored: 3 sub-meshes with 2 materials draw only 0 and
        // 1.
        int n = Math.Min(m.subMeshCount, materialCount);
        for (int i = 0; i < n; i++)
        {
            Material? mat = GetSharedMaterial(i);
            if (mat == null) continue;
            list.AddMesh(m, i, mat, world, propertyBlock);
        }
    }
}
