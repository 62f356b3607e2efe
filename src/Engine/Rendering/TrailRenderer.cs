namespace Glowlane.Engine;

/// <summary>
/// A ribbon along the path its transform moved through. Each frame (before drawing) it records
/// the transform's position when it moved at least <see cref="minVertexDistance"/> and drops
/// points older than <see cref="time"/> seconds of game time. Width and colour run from the
/// newest point (start) to the oldest (end).
/// </summary>
public sealed class TrailRenderer : Renderer
{
    /// <summary>Seconds a point lives.</summary>
    public float time = 1f;
    public float startWidth = 0.2f;
    public float endWidth;
    public float widthMultiplier = 1f;
    public Color startColor = Color.white;
    public Color endColor = new(1f, 1f, 1f, 0f);
    /// <summary>When set, replaces start and end colours (0 = newest point, 1 = oldest).</summary>
    public Gradient? colorGradient;
    public bool emitting = true;
    public float minVertexDistance = 0.1f;
    /// <summary>Most points kept; the oldest are dropped beyond it.</summary>
    public int maxPoints = 256;

    [NonSerialized] Vector3[] points = Array.Empty<Vector3>();
    [NonSerialized] float[] stamps = Array.Empty<float>();
    [NonSerialized] int oldest, pointCount;
    [NonSerialized] int recordedFrame = -1;

    /// <summary>Recorded points, oldest first.</summary>
    public int positionCount => pointCount;

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)pointCount) throw new ArgumentOutOfRangeException(nameof(index));
        return points[(oldest + index) % points.Length];
    }

    /// <summary>Game time at which point <paramref name="index"/> (oldest first) was recorded.</summary>
    public float GetPointTime(int index)
    {
        if ((uint)index >= (uint)pointCount) throw new ArgumentOutOfRangeException(nameof(index));
        return stamps[(oldest + index) % points.Length];
    }

    /// <summary>Forgets every point: the ribbon starts again from where the transform is next.</summary>
    public void Clear()
    {
        pointCount = 0;
        oldest = 0;
    }

    /// <summary>Makes the point buffer for <see cref="maxPoints"/> when it has another size (starting the trail over); pooling calls it ahead so the first recorded point does not allocate.</summary>
    public void Reserve()
    {
        if (points.Length == Math.Max(2, maxPoints)) return;
        points = new Vector3[Math.Max(2, maxPoints)];
        stamps = new float[points.Length];
        pointCount = 0;
        oldest = 0;
    }

    public void AddPosition(Vector3 position)
    {
        Reserve();
        if (pointCount == points.Length)
        {
            oldest = (oldest + 1) % points.Length;
            pointCount--;
        }
        int i = (oldest + pointCount) % points.Length;
        points[i] = position;
        stamps[i] = Time.time;
        pointCount++;
    }

    /// <summary>Colour at <paramref name="t"/>: 0 = newest point, 1 = oldest.</summary>
    public Color EvaluateColor(float t) => colorGradient != null ? colorGradient.Evaluate(t) : Color.Lerp(startColor, endColor, t);

    public float EvaluateWidth(float t) => (startWidth + (endWidth - startWidth) * Mathf.Clamp01(t)) * widthMultiplier;

    public override Bounds bounds
    {
        get
        {
            if (pointCount == 0) return base.bounds;
            var b = new Bounds(GetPosition(0), Vector3.zero);
            for (int i = 1; i < pointCount; i++) b.Encapsulate(GetPosition(i));
            return b;
        }
    }

    /// <summary>Drops expired points and records the current position; once per frame.</summary>
    internal void Record()
    {
        if (recordedFrame == Time.frameCount) return;
        recordedFrame = Time.frameCount;
        float now = Time.time;
        while (pointCount > 0 && now - stamps[oldest] > time)
        {
            oldest = (oldest + 1) % points.Length;
            pointCount--;
        }
        if (!emitting) return;
        Vector3 p = transform.position;
        if (pointCount == 0 || (p - GetPosition(pointCount - 1)).sqrMagnitude >= minVertexDistance * minVertexDistance)
            AddPosition(p);
    }

    internal override void AddDraws(CameraDrawList list)
    {
        if (pointCount < 2) return;
        list.AddTrail(this, GetSharedMaterial(0)!);
    }
}
