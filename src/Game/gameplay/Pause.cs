/// <summary>A gap in a section's stream with no cube; its x and zDelta are unused.</summary>
public sealed class Pause : CubeInfo
{
    public float pause;

    public Pause(float pause) { this.pause = pause; }
}
