/// <summary>
/// A field of instanced cubes in a few colours, gently bobbing: one instanced draw per batch of
/// up to 1023 cubes, matrices and colours kept in fixed arrays.
/// </summary>
public sealed class DemoCubeField : Behaviour
{
    public const int MaxPerDraw = 1023;

    /// <summary>
    /// Sizes the arrays once in Awake, yet Update loops up to its current value, so it must not
    /// grow afterwards.
    /// </summary>
    public int count = 1000;
    public int columns = 40;
    public float spacing = 1.6f;
    public float cubeSize = 0.8f;
    public float bobHeight = 0.25f;
    public Material? material;
    public List<Color> palette = new();

    Mesh? mesh;
    /// <summary>
    /// Indexed by batch, then slot: cube 1500 sits at [1][477].
    /// </summary>
    Matrix4x4[][] matrices = Array.Empty<Matrix4x4[]>();
    Vector4[][] colours = Array.Empty<Vector4[]>();
    MaterialPropertyBlock[] blocks = Array.Empty<MaterialPropertyBlock>();
    Vector3[] basePositions = Array.Empty<Vector3>();

    protected override void Awake()
    {
        mesh = Mesh.CreateCube();
        if (palette.Count == 0) palette.Add(Color.white);
        // Rounds up, so 2000 cubes need 2 batches and 0 cubes need none.
        int batches = (count + MaxPerDraw - 1) / MaxPerDraw;
        matrices = new Matrix4x4[batches][];
        colours = new Vector4[batches][];
        blocks = new MaterialPropertyBlock[batches];
        basePositions = new Vector3[count];
        for (int b = 0; b < batches; b++)
        {
            // The last batch holds only the remainder (977 of 2000), because Update passes the
            // array's length as the instance count.
            int n = Math.Min(MaxPerDraw, count - b * MaxPerDraw);
            matrices[b] = new Matrix4x4[n];
            colours[b] = new Vector4[n];
            blocks[b] = new MaterialPropertyBlock();
        }
        int rows = (count + columns - 1) / columns;
        for (int i = 0; i < count; i++)
        {
            int col = i % columns, row = i / columns;
            // Centres the grid on the object's origin: with 40 columns spaced 1.6 apart, x runs
            // from -31.2 to 31.2.
            basePositions[i] = new Vector3((col - (columns - 1) * 0.5f) * spacing, 0f, (row - (rows - 1) * 0.5f) * spacing);
            // Blocks of 4 by 4 cells share a colour, and neighbouring blocks take the next palette
            // entry.
            colours[i / MaxPerDraw][i % MaxPerDraw] = palette[(col / 4 + row / 4) % palette.Count];
        }
        for (int b = 0; b < batches; b++) blocks[b].SetVectorArray("_ColorInstance", colours[b]);
    }

    protected override void Update()
    {
        if (mesh == null || material == null) return;
        Matrix4x4 parent = transform.localToWorldMatrix;
        Vector3 scale = new(cubeSize, cubeSize, cubeSize);
        float t = Time.time;
        for (int i = 0; i < count; i++)
        {
            Vector3 p = basePositions[i];
            // Changes a copy, so the bob never accumulates in basePositions; the x and z terms
            // shift the phase, making a wave cross the field.
            p.y += MathF.Sin(t * 1.5f + p.x * 0.35f + p.z * 0.2f) * bobHeight;
            matrices[i / MaxPerDraw][i % MaxPerDraw] = parent * Matrix4x4.TRS(p, Quaternion.identity, scale);
        }
        for (int b = 0; b < matrices.Length; b++)
            Graphics.DrawMeshInstanced(mesh, 0, material, matrices[b], matrices[b].Length, blocks[b], gameObject.layer);
    }
}
