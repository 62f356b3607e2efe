/// <summary>One item of a section: a cube at lateral value <see cref="x"/>, <see cref="zDelta"/> after the previous one.</summary>
public class CubeInfo
{
    public float x;
    public float zDelta;

    public CubeInfo() { }

    public CubeInfo(float x, float zDelta)
    {
        this.x = x;
        this.zDelta = zDelta;
    }
}

/// <summary>
/// One planned item of a section as a value: a cube at lateral value <see cref="x"/>, <see cref="zDelta"/> after the
/// previous one, or a gap of <see cref="pause"/> with no cube. Planning fills a reused list of these, so planning a
/// section makes no object per cube.
/// </summary>
public readonly record struct CubeStep(float x, float zDelta, float pause, bool isPause)
{
    public static CubeStep Cube(float x, float zDelta) => new(x, zDelta, 0f, false);
    public static CubeStep Gap(float pause) => new(0f, 0f, pause, true);

    /// <summary>The item as the enumerable form hands it out.</summary>
    public CubeInfo ToInfo() => isPause ? new Pause(pause) : new CubeInfo(x, zDelta);
}
