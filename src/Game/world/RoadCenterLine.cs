/// <summary>
/// A block's centre line in its local space: evenly spaced points from the entry (origin, heading +Z)
/// to the exit, with up and forward at each point and the cumulative lengths between them.
/// </summary>
public sealed class RoadCenterLine
{
    const float FineStep = 0.05f;

    public readonly List<Vector3> centerPositions = new();
    public readonly List<Vector3> ups = new();
    public readonly List<Vector3> forwards = new();
    public readonly List<float> pieceLengthes = new();
    public float length;

    /// <summary>Builds the centre line of <paramref name="segments"/> with points about <paramref name="spacing"/> apart.</summary>
    public static RoadCenterLine Generate(IReadOnlyList<RoadSegment> segments, float spacing = 1f)
    {
        if (segments.Count == 0) throw new ArgumentException("a road needs at least one segment", nameof(segments));
        var fine = Trace(segments);
        var line = new RoadCenterLine();
        float total = fine[^1].arc;
        int pieces = Math.Max(1, (int)MathF.Round(total / spacing));
        int k = 0;
        for (int p = 0; p <= pieces; p++)
        {
            float target = p == pieces ? total : total * p / pieces;
            while (k < fine.Count - 2 && fine[k + 1].arc < target) k++;
            Sample a = fine[k], b = fine[k + 1];
            float t = b.arc > a.arc ? Mathf.Clamp01((target - a.arc) / (b.arc - a.arc)) : 0f;
            Vector3 pos = Vector3.LerpUnclamped(a.position, b.position, t);
            float yaw = a.yaw + (b.yaw - a.yaw) * t;
            float pitch = a.pitch + (b.pitch - a.pitch) * t;
            float roll = a.roll + (b.roll - a.roll) * t;
            Frame(yaw, pitch, roll, out Vector3 forward, out Vector3 up);
            if (p > 0) line.pieceLengthes.Add(line.pieceLengthes.Count == 0
                ? Vector3.Distance(line.centerPositions[^1], pos)
                : line.pieceLengthes[^1] + Vector3.Distance(line.centerPositions[^1], pos));
            line.centerPositions.Add(pos);
            line.forwards.Add(forward);
            line.ups.Add(up);
        }
        line.length = line.pieceLengthes[^1];
        return line;
    }

    /// <summary>Forward and up of a road heading <paramref name="yaw"/>, pitched up by <paramref name="pitch"/>, banked by <paramref name="roll"/> (radians).</summary>
    public static void Frame(float yaw, float pitch, float roll, out Vector3 forward, out Vector3 up)
    {
        float cy = PortableMath.Cos(yaw), sy = PortableMath.Sin(yaw), cp = PortableMath.Cos(pitch), sp = PortableMath.Sin(pitch);
        forward = new Vector3(sy * cp, sp, cy * cp);
        var right = new Vector3(cy, 0f, -sy);
        Vector3 flatUp = Vector3.Cross(forward, right);
        float cr = PortableMath.Cos(roll), sr = PortableMath.Sin(roll);
        // A positive bank tilts the up vector towards the right-hand side.
        up = Vector3.Normalize(flatUp * cr + right * sr);
        // Keep the end frames exact so that joins and level entries compare cleanly.
        if (MathF.Abs(pitch) < 1e-7f && MathF.Abs(roll) < 1e-7f) up = Vector3.up;
    }

    struct Sample
    {
        public Vector3 position;
        public float arc, yaw, pitch, roll;
    }

    // Walks the description in small horizontal steps; heading, height and bank follow smoothsteps per segment.
    static List<Sample> Trace(IReadOnlyList<RoadSegment> segments)
    {
        var samples = new List<Sample>();
        float yaw0 = 0f, height0 = 0f, arc = 0f;
        Vector3 pos = Vector3.zero;
        for (int si = 0; si < segments.Count; si++)
        {
            RoadSegment seg = segments[si];
            if (seg.length <= 0f) throw new ArgumentException($"segment {si} has no length", nameof(segments));
            float turn = seg.turn * Mathf.Deg2Rad, bank = seg.bank * Mathf.Deg2Rad;
            int steps = Math.Max(2, (int)MathF.Ceiling(seg.length / FineStep));
            for (int j = si == 0 ? 0 : 1; j <= steps; j++)
            {
                float u = (float)j / steps;
                float yaw = yaw0 + turn * Smooth(u);
                float height = height0 + seg.climb * Smooth(u);
                float slope = seg.climb * SmoothSlope(u) / seg.length;
                if (j > 0)
                {
                    // Midpoint heading over the step keeps the horizontal path accurate.
                    float uMid = (j - 0.5f) / steps;
                    float yawMid = yaw0 + turn * Smooth(uMid);
                    float h = seg.length / steps;
                    var next = new Vector3(pos.x + PortableMath.Sin(yawMid) * h, height, pos.z + PortableMath.Cos(yawMid) * h);
                    arc += Vector3.Distance(pos, next);
                    pos = next;
                }
                samples.Add(new Sample
                {
                    position = pos,
                    arc = arc,
                    yaw = yaw,
                    pitch = PortableMath.Atan(slope),
                    roll = bank * PortableMath.Sin(MathF.PI * u),
                });
            }
            yaw0 += turn;
            height0 += seg.climb;
        }
        return samples;
    }

    static float Smooth(float u) => u * u * (3f - 2f * u);

    static float SmoothSlope(float u) => 6f * u * (1f - u);
}
