/// <summary>
/// The cubes of one section: fixed slots holding a matrix, a position, an H position and a colour each.
/// Filled from the highest slot down, so the nearest remaining cube is always slot
/// <see cref="currentCount"/> − 1. A value stored inside <see cref="CubeRenderer.packs"/>: change it
/// through a reference (<c>ref CubePack pack = ref renderer.packs[i]</c>), never through a copy.
/// </summary>
public struct CubePack
{
    static readonly int colorVectorProperty = Shader.PropertyToID("_ColorInstance");

    /// <summary>H of the first cube placed (the nearest).</summary>
    public float hPosStart;
    /// <summary>H of the last cube placed (the farthest); 0 until the last free slot is filled.</summary>
    public float hPosEnd;
    /// <summary>Slots drawn and looked at by collection; drops by one per removed cube.</summary>
    public int currentCount;
    /// <summary>Fill cursor: the next cube goes into slot <c>currentStart − 1</c>.</summary>
    public int currentStart;
    /// <summary>Pack size.</summary>
    public int total;
    public int hit;
    public int miss;
    public Matrix4x4[] transform;
    public Vector3[] position;
    public float[] hPos;
    public Vector4[] color;
    /// <summary>Carries <see cref="color"/> to the pack's draw as "_ColorInstance".</summary>
    public MaterialPropertyBlock colorBlock;

    /// <summary>
    /// Makes this entry an empty pack of <paramref name="size"/> slots. Arrays at least that large left by an
    /// earlier pack are cleared and kept (the slots past the size stay unused), so entries reserved at a level's
    /// largest section serve every section of it, and of the next level, without allocating.
    /// </summary>
    public void Reset(int size)
    {
        if (transform == null || transform.Length < size)
        {
            transform = new Matrix4x4[size];
            position = new Vector3[size];
            hPos = new float[size];
            color = new Vector4[size];
            colorBlock = new MaterialPropertyBlock();
            // Sizes the block's buffer now, so the first upload of a frame does not allocate.
            if (size > 0) colorBlock.SetVectorArray(colorVectorProperty, color);
        }
        else
        {
            Array.Clear(transform);
            Array.Clear(position);
            Array.Clear(hPos);
            Array.Clear(color);
        }
        currentCount = currentStart = total = size;
        hit = miss = 0;
        hPosStart = hPosEnd = 0f;
    }

    /// <summary>Stores the next cube, one slot below the previous one.</summary>
    public void PushCube(in Matrix4x4 matrix, Vector3 worldPosition, float h)
    {
        int c = currentStart;
        if (c <= 0) throw new InvalidOperationException($"the cube pack of {total} slots is full");
        if (c == total) hPosStart = h;
        else if (c == 1) hPosEnd = h;
        currentStart = c - 1;
        transform[c - 1] = matrix;
        position[c - 1] = worldPosition;
        hPos[c - 1] = h;
    }

    /// <summary>Removes slot <paramref name="index"/>; the drawn slots above it move down one, keeping their order.</summary>
    public void RemoveCube(int index)
    {
        int last = currentCount - 1;
        currentCount = last;
        if (index == last) return;
        int n = last - index;
        Array.Copy(transform, index + 1, transform, index, n);
        Array.Copy(position, index + 1, position, index, n);
        Array.Copy(hPos, index + 1, hPos, index, n);
        Array.Copy(color, index + 1, color, index, n);
    }

    /// <summary>Gives every drawn slot the colour <paramref name="c"/>, alpha included.</summary>
    public void SetConstantColors(Color c)
    {
        var v = new Vector4(c.r, c.g, c.b, c.a);
        for (int i = 0; i < currentCount; i++) color[i] = v;
    }

    /// <summary>Copies the whole colour array into <see cref="colorBlock"/>.</summary>
    public void UpdateMaterialProperties() => colorBlock.SetVectorArray(colorVectorProperty, color);
}
