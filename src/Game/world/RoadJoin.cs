/// <summary>Where a block goes so that it continues the block before it.</summary>
public static class RoadJoin
{
    /// <summary>
    /// World position and rotation that put the entry of the next block on the exit of the previous one,
    /// with the entry heading (flattened to the horizontal plane of the next block's space) turned onto the
    /// previous block's flattened exit heading. Pitch and roll of the end directions are not matched.
    /// </summary>
    public static void Place(
        Matrix4x4 previousLocalToWorld, Vector3 previousExit, Vector3 previousExitForward,
        Vector3 nextEntry, Vector3 nextEntryForward,
        out Vector3 position, out Quaternion rotation)
    {
        Matrix4x4 exitFrame = Frame(previousExit, previousExitForward);
        Matrix4x4 entryFrame = Frame(nextEntry, nextEntryForward);
        Matrix4x4 w = previousLocalToWorld * exitFrame * entryFrame.inverse;
        position = new Vector3(w.m03, w.m13, w.m23);
        rotation = RotationOf(w);
    }

    /// <summary>Translation to <paramref name="origin"/> and a look along <paramref name="heading"/> with y dropped (identity when that is zero).</summary>
    public static Matrix4x4 Frame(Vector3 origin, Vector3 heading)
    {
        heading.y = 0f;
        return Matrix4x4.TRS(origin, Quaternion.LookRotation(heading, Vector3.up), Vector3.one);
    }

    /// <summary>The rotation that looks along the matrix's third column with its second column as up.</summary>
    public static Quaternion RotationOf(Matrix4x4 m)
    {
        var forward = new Vector3(m.m02, m.m12, m.m22);
        var up = new Vector3(m.m01, m.m11, m.m21);
        const float nearlyZero = 1e-10f;
        if (forward.sqrMagnitude < nearlyZero || up.sqrMagnitude < nearlyZero) return Quaternion.identity;
        return Quaternion.LookRotation(forward, up);
    }
}
