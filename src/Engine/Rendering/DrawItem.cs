namespace Glowlane.Engine;

/// <summary>When in a camera's frame a draw happens.</summary>
public enum RenderPhase : byte
{
    Opaque,
    AfterOpaque,
    Transparent,
}

/// <summary>What a draw is.</summary>
public enum DrawKind : byte
{
    /// <summary>One mesh with one matrix.</summary>
    Mesh,
    /// <summary>One mesh with <see cref="DrawItem.count"/> matrices in one draw call.</summary>
    Instanced,
    /// <summary>A trail ribbon.</summary>
    Trail,
    /// <summary>The live particles of one particle system.</summary>
    Particles,
}

/// <summary>One draw call of a camera's frame, as both the window backend and the headless counter execute it.</summary>
public struct DrawItem
{
    public DrawKind kind;
    public RenderPhase phase;
    public Mesh? mesh;
    public int subMesh;
    public Material? material;
    /// <summary>Object-to-world matrix of a <see cref="DrawKind.Mesh"/> draw.</summary>
    public Matrix4x4 matrix;
    /// <summary>Instance matrices of an instanced draw; the first <see cref="count"/> are drawn.</summary>
    public Matrix4x4[]? matrices;
    /// <summary>Instances (1 for a mesh, the live particles for particles, 1 for a trail).</summary>
    public int count;
    public MaterialPropertyBlock? properties;
    public TrailRenderer? trail;
    public ParticleSystem? particles;

    // The setters write a draw in place (every field but the phase): the record is large and holds references, so
    // building one and copying it whole into a list costs more than storing its fields where it stays.
    internal static void SetSingle(ref DrawItem d, Mesh mesh, int subMesh, Material material, in Matrix4x4 matrix, MaterialPropertyBlock? props)
    {
        SetMeshDraw(ref d, DrawKind.Mesh, mesh, subMesh, material, 1, props);
        d.matrix = matrix;
        d.matrices = null;
    }

    internal static void SetInstanced(ref DrawItem d, Mesh mesh, int subMesh, Material material, Matrix4x4[] matrices, int count, MaterialPropertyBlock? props)
    {
        SetMeshDraw(ref d, DrawKind.Instanced, mesh, subMesh, material, count, props);
        d.matrix = default;
        d.matrices = matrices;
    }

    static void SetMeshDraw(ref DrawItem d, DrawKind kind, Mesh mesh, int subMesh, Material material, int count, MaterialPropertyBlock? props)
    {
        d.kind = kind;
        d.mesh = mesh;
        d.subMesh = subMesh;
        d.material = material;
        d.count = count;
        d.properties = props;
        d.trail = null;
        d.particles = null;
    }
}
