/// <summary>
/// Shows a scene's colours on the ride of a <see cref="CubeViewer"/>: every frame after the ride it runs the
/// scene's colour pass at the rider's position, drives the tracers and lines the road with the scene's
/// decorations. Every third line is marked missed once its first cube is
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
    [NonSerialized] bool decorationsReady;
    [NonSerialized] bool tracersReady;

    protected override void LateUpdate()
    {
        VisualSceneSetup? setup = rider != null ? rider.setup : null;
        if (setup == null || setup.cubeRenderer == null || rider!.level == null) return;
        float h = rider.hPosition;
        FollowFrontLine(setup, setup.cubeRenderer, h);
        setup.UpdateLevelVisuals(h, Time.deltaTime);
        if (!tracersReady)
        {
            // As a level start does: the tracers of the ride, made now rather than one at a time over its first seconds.
            setup.PrewarmTracers(rider.speed, 1);
            tracersReady = true;
        }
        setup.UpdateTracers(h, 1, Time.deltaTime);
        Decorate(setup, h);
    }

    // The rider draws the cubes already; only the decorations are drawn here.
    void Decorate(VisualSceneSetup setup, float h)
    {
        List<DecorationRenderer> decorations = setup.decorations;
        if (setup.roadRenderer == null || setup.roadRenderer.roadInstances.Count == 0) return;
        if (!decorationsReady)
        {
            for (int i = 0; i < decorations.Count; i++) decorations[i].Setup(setup.roadRenderer);
            decorationsReady = true;
        }
        for (int i = 0; i < decorations.Count; i++)
        {
            decorations[i].UpdateRoadPosition(h);
            if (setup.cam != null) decorations[i].Render(setup.cam);
        }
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
