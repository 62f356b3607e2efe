/// <summary>
/// Shows a scene's colours on the ride of a <see cref="CubeViewer"/>: every frame after the ride it runs the
/// scene's colour pass at the rider's position. Every third line is marked missed once its first cube is
/// passed; a line left behind without a miss releases the colour wave from its far end, as a perfect line does.
/// </summary>
public sealed class SceneColorViewer : Behaviour
{
    public CubeViewer? rider;
    /// <summary>Every this many lines one is played as missed; 0 plays them all perfectly.</summary>
    public int missEvery = 3;

    [NonSerialized] public int linesSeen;
    [NonSerialized] Vector3[]? frontLine;
    [NonSerialized] float frontLineEnd;
    [NonSerialized] bool frontLineMissed;

    protected override void LateUpdate()
    {
        VisualSceneSetup? setup = rider != null ? rider.setup : null;
        if (setup == null || setup.cubeRenderer == null || rider!.level == null) return;
        float h = rider.hPosition;
        FollowFrontLine(setup, setup.cubeRenderer, h);
        setup.UpdateLevelVisuals(h, Time.deltaTime);
        setup.UpdateTracers(h, 1, Time.deltaTime);
    }

    void FollowFrontLine(VisualSceneSetup setup, CubeRenderer cubes, float h)
    {
        Vector3[]? front = cubes.currPackCount > 0 ? cubes.packs[0].position : null;
        if (front != frontLine)
        {
            if (frontLine != null && !frontLineMissed) setup.wavePos = MathF.Max(0f, frontLineEnd - h);
            frontLine = front;
            frontLineMissed = false;
            if (front != null) linesSeen++;
        }
        if (front == null) return;
        ref CubePack pack = ref cubes.packs[0];
        frontLineEnd = pack.hPosEnd;
        if (missEvery > 0 && linesSeen % missEvery == 0 && pack.hit > 0 && pack.miss == 0) pack.miss = 1;
        frontLineMissed = pack.miss > 0;
    }
}
