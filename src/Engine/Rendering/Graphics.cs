namespace Glowlane.Engine;

/// <summary>
/// Draws queued for this frame only. The matrices and the property block are read when the frame
/// is drawn (after late updates), so keep them unchanged until then.
/// </summary>
public static class Graphics
{
    /// <summary>Most instances one instanced draw may hold.</summary>
    public const int MaxInstances = 1023;

    internal struct Queued
    {
        public DrawItem item;
        public int layer;
        public Camera? camera;
    }

    static Queued[] queue = new Queued[64];
    static int queueCount;
    static int queueFrame = -1;

    internal static int queuedCount => queueFrame == Time.frameCount ? queueCount : 0;
    internal static ref readonly Queued GetQueued(int i) => ref queue[i];

    /// <summary>
    /// One draw call of <paramref name="count"/> copies of a mesh. <paramref name="camera"/> null draws it
    /// for every camera whose culling mask has <paramref name="layer"/>; per-instance arrays (such as
    /// "_ColorInstance") come from <paramref name="properties"/>, indexed by instance.
    /// </summary>
    public static void DrawMeshInstanced(Mesh mesh, int submeshIndex, Material material, Matrix4x4[] matrices, int count,
        MaterialPropertyBlock? properties = null, int layer = 0, Camera? camera = null)
    {
        Check(mesh, submeshIndex, material);
        ValidateInstances(matrices, count);
        if (count == 0) return;
        DrawItem.SetInstanced(ref Enqueue(layer, camera), mesh, submeshIndex, material, matrices, count, properties);
    }

    /// <summary>As above, with the shadow settings of authored content (no shadows are drawn).</summary>
    public static void DrawMeshInstanced(Mesh mesh, int submeshIndex, Material material, Matrix4x4[] matrices, int count,
        MaterialPropertyBlock? properties, ShadowCastingMode castShadows, bool receiveShadows, int layer = 0, Camera? camera = null) =>
        DrawMeshInstanced(mesh, submeshIndex, material, matrices, count, properties, layer, camera);

    /// <summary>One mesh at <paramref name="matrix"/> for this frame.</summary>
    public static void DrawMesh(Mesh mesh, Matrix4x4 matrix, Material material, int layer = 0, Camera? camera = null,
        int submeshIndex = 0, MaterialPropertyBlock? properties = null)
    {
        Check(mesh, submeshIndex, material);
        DrawItem.SetSingle(ref Enqueue(layer, camera), mesh, submeshIndex, material, matrix, properties);
    }

    internal static void Check(Mesh mesh, int submeshIndex, Material material)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        if ((uint)submeshIndex >= (uint)mesh.subMeshCount)
            throw new ArgumentOutOfRangeException(nameof(submeshIndex), $"mesh '{mesh.name}' has {mesh.subMeshCount} sub-meshes, not {submeshIndex + 1}");
    }

    internal static void ValidateInstances(Matrix4x4[] matrices, int count)
    {
        ArgumentNullException.ThrowIfNull(matrices);
        if (count < 0 || count > MaxInstances)
            throw new ArgumentOutOfRangeException(nameof(count), $"an instanced draw holds 0..{MaxInstances} instances, not {count}");
        if (count > matrices.Length)
            throw new ArgumentOutOfRangeException(nameof(count), $"{count} instances asked for but only {matrices.Length} matrices given");
    }

    /// <summary>A fresh slot of this frame's queue for the caller to write its draw into.</summary>
    static ref DrawItem Enqueue(int layer, Camera? camera)
    {
        if (queueFrame != Time.frameCount)
        {
            Array.Clear(queue, 0, queueCount);
            queueCount = 0;
            queueFrame = Time.frameCount;
        }
        if (queueCount == queue.Length) Array.Resize(ref queue, queue.Length * 2);
        ref Queued q = ref queue[queueCount++];
        q.layer = layer;
        q.camera = camera;
        return ref q.item;
    }

    internal static void ClearQueue()
    {
        Array.Clear(queue, 0, queueCount);
        queueCount = 0;
    }
}
