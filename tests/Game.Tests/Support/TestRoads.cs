/// <summary>Small road templates built in code for tests.</summary>
static class TestRoads
{
    /// <summary>A template from explicit centre points, with flat ups and forwards along each piece.</summary>
    public static RoadBlock FromPoints(string name, params Vector3[] points)
    {
        var go = GameObject.CreateTemplate(name);
        var block = go.AddComponent<RoadBlock>();
        float sum = 0f;
        for (int i = 0; i < points.Length; i++)
        {
            block.centerPositions.Add(points[i]);
            block.ups.Add(Vector3.up);
            Vector3 f = i + 1 < points.Length ? points[i + 1] - points[i] : points[i] - points[i - 1];
            block.forwards.Add(f.normalized);
            if (i > 0)
            {
                sum += Vector3.Distance(points[i - 1], points[i]);
                block.pieceLengthes.Add(sum);
            }
        }
        block.length = sum;
        return block;
    }

    /// <summary>A straight template along +Z with points <paramref name="step"/> apart.</summary>
    public static RoadBlock Straight(string name, float length, float step = 10f)
    {
        int n = (int)MathF.Round(length / step);
        var pts = new Vector3[n + 1];
        for (int i = 0; i <= n; i++) pts[i] = new Vector3(0f, 0f, length * i / n);
        return FromPoints(name, pts);
    }

    /// <summary>A template generated from a road description.</summary>
    public static RoadBlock Generated(string name, params RoadSegment[] segments)
    {
        var line = RoadCenterLine.Generate(segments);
        var block = GameObject.CreateTemplate(name).AddComponent<RoadBlock>();
        block.centerPositions.AddRange(line.centerPositions);
        block.ups.AddRange(line.ups);
        block.forwards.AddRange(line.forwards);
        block.pieceLengthes.AddRange(line.pieceLengthes);
        block.length = line.length;
        return block;
    }

    /// <summary>A renderer object with one road block placed from <paramref name="templates"/> in order.</summary>
    public static RoadRenderer Renderer(params RoadBlock[] templates)
    {
        var r = new GameObject("Road").AddComponent<RoadRenderer>();
        r.roadsTemplates.AddRange(templates);
        return r;
    }
}
