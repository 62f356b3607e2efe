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
