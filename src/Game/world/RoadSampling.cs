/// <summary>The centre-line math of one block, in the block's local space.</summary>
public static class RoadSampling
{
    /// <summary>
    /// Piece holding distance <paramref name="d"/>: a guess from the average piece length, then a walk
    /// over the cumulative lengths <paramref name="cumulative"/>. A guess of 0 is taken as it is.
    /// </summary>
    public static int StartIndex(List<float> cumulative, float avgPieceLength, float d)
    {
        int n = cumulative.Count;
        int i = (int)(d / avgPieceLength);
        if (i < 0) i = 0;
        else if (i > n - 1) i = n - 1;
        while (i > 0)
        {
            if (d < cumulative[i - 1]) i--;
            else if (d <= cumulative[i] || i == n - 1) return i;
            else i++;
        }
        return 0;
    }

    /// <summary>Interpolated centre point, up and forward at distance <paramref name="d"/> inside piece <paramref name="i"/>.</summary>
    public static void SamplePiece(
        List<Vector3> centers, List<Vector3> ups, List<Vector3> forwards, List<float> cumulative,
        int i, float d, out Vector3 point, out Vector3 up, out Vector3 forward)
    {
        float s0 = i >= 1 ? cumulative[i - 1] : 0f;
        float s1 = cumulative[i];
        float t = (d - s0) / (s1 - s0);
        point = Vector3.Lerp(centers[i], centers[i + 1], t);
        up = Vector3.Normalize(Vector3.Lerp(ups[i], ups[i + 1], t));
        forward = Vector3.Normalize(Vector3.Lerp(forwards[i], forwards[i + 1], t));
    }
}
