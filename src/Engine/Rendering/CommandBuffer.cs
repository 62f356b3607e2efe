namespace Glowlane.Engine;

/// <summary>
/// A recorded list of draws that a render pass executes into a camera's frame
/// (see <see cref="RenderContext.ExecuteCommandBuffer"/>). Matrices and blocks are referenced, not copied.
/// </summary>
public sealed class CommandBuffer
{
    DrawItem[] items = new DrawItem[16];

    public CommandBuffer() { }
    public CommandBuffer(string name) { this.name = name; }

    public string name = "";
    public int count { get; private set; }
    public ref readonly DrawItem this[int i] => ref items[i];

    public void Clear()
    {
        Array.Clear(items, 0, count);
        count = 0;
    }

    /// <summary>Records one instanced draw; <paramref name="shaderPass"/> is kept for authored code (every shader has one pass).</summary>
    public void DrawMeshInstanced(Mesh mesh, int submeshIndex, Material material, int shaderPass, Matrix4x4[] matrices, int count,
        MaterialPropertyBlock? properties = null)
    {
        Graphics.Check(mesh, submeshIndex, material);
        Graphics.ValidateInstances(matrices, count);
        if (count == 0) return;
        DrawItem.SetInstanced(ref Next(), mesh, submeshIndex, material, matrices, count, properties);
    }

    public void DrawMeshInstanced(Mesh mesh, int submeshIndex, Material material, Matrix4x4[] matrices, int count,
        MaterialPropertyBlock? properties = null) =>
        DrawMeshInstanced(mesh, submeshIndex, material, 0, matrices, count, properties);

    public void DrawMesh(Mesh mesh, Matrix4x4 matrix, Material material, int submeshIndex = 0, int shaderPass = 0,
        MaterialPropertyBlock? properties = null)
    {
        Graphics.Check(mesh, submeshIndex, material);
        DrawItem.SetSingle(ref Next(), mesh, submeshIndex, material, matrix, properties);
    }

    ref DrawItem Next()
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        return ref items[count++];
    }
}
