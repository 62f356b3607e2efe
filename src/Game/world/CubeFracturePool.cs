/// <summary>
/// A few fracture copies made once and reused in turn, oldest first: a burst takes the next copy even
/// if its previous burst is still running (it restarts from the centre).
/// </summary>
public sealed class CubeFracturePool
{
    /// <summary>Copies the run loop keeps per level.</summary>
    public const int DefaultSize = 5;

    /// <summary>The copies, handed out in turn by <see cref="CycleBuffer{T}.Next"/>.</summary>
    public readonly CycleBuffer<CubeFractureSpreader> copies;

    /// <summary>Instantiates <paramref name="count"/> copies of <paramref name="template"/> (which must carry a <see cref="CubeFractureSpreader"/>).</summary>
    public CubeFracturePool(GameObject template, int count = DefaultSize, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.GetComponent<CubeFractureSpreader>() == null)
            throw new ArgumentException($"fracture template '{template.name}' has no CubeFractureSpreader", nameof(template));
        copies = new CycleBuffer<CubeFractureSpreader>(count, () =>
        {
            GameObject copy = parent != null ? EngineObject.Instantiate(template, parent) : EngineObject.Instantiate(template);
            return copy.GetComponent<CubeFractureSpreader>()!;
        });
    }

    public int capacity => copies.capacity;

    /// <summary>Copies whose burst is still under way.</summary>
    public int burstingCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < copies.capacity; i++)
                if (copies[i] && copies[i].isBursting) n++;
            return n;
        }
    }

    /// <summary>
    /// Bursts the next copy at <paramref name="position"/> in <paramref name="color"/> (colour and emission),
    /// turned by Euler angles of 90 × a random value in [−1, 1) per axis, drawn x, y, z from the shared generator.
    /// </summary>
    public CubeFractureSpreader Burst(Vector3 position, Color color)
    {
        CubeFractureSpreader spreader = copies.Next();
        SeededRandom random = SeededRandom.shared;
        float a = (float)(2.0 * random.NextDouble() - 1.0);
        float b = (float)(2.0 * random.NextDouble() - 1.0);
        float c = (float)(2.0 * random.NextDouble() - 1.0);
        Transform t = spreader.tr ?? spreader.transform;
        t.position = position;
        t.rotation = Quaternion.Euler(90f * a, 90f * b, 90f * c);
        spreader.ResetFracture(color, color);
        return spreader;
    }
}
