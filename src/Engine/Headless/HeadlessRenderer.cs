namespace Glowlane.Engine;

/// <summary>Counts of one frame's drawing.</summary>
public struct DrawStats
{
    /// <summary>Draw calls over every camera (a mesh sub-mesh, an instanced draw, a trail, a particle system).</summary>
    public int drawCalls;
    /// <summary>Instances over every draw call (1 for a mesh or trail, the live particles of a particle system).</summary>
    public int instances;
    public int cameras;
    /// <summary>Draws that came from after-opaque passes.</summary>
    public int afterOpaqueDraws;
    /// <summary>UI items (quads and texts) of the frame.</summary>
    public int uiItems;
}

/// <summary>One draw call as the headless renderer saw it.</summary>
public readonly struct DrawRecord
{
    public DrawRecord(in DrawItem d, Camera camera)
    {
        kind = d.kind;
        phase = d.phase;
        mesh = d.mesh;
        material = d.material;
        instances = d.count;
        this.camera = camera;
    }

    public readonly DrawKind kind;
    public readonly RenderPhase phase;
    public readonly Mesh? mesh;
    public readonly Material? material;
    public readonly int instances;
    public readonly Camera camera;
}

/// <summary>Builds the same draw lists as the window backend, draws nothing and counts them. Allocation free per frame.</summary>
public sealed class HeadlessRenderer : IFrameRenderer
{
    DrawRecord[] records = new DrawRecord[256];
    int recordCount;

    /// <summary>Counts of the last rendered frame.</summary>
    public DrawStats lastFrame { get; private set; }

    /// <summary>Every draw call of the last frame in execution order.</summary>
    public ReadOnlySpan<DrawRecord> lastFrameDraws => records.AsSpan(0, recordCount);

    public int framesRendered { get; private set; }
    public long totalDrawCalls { get; private set; }

    public void Render()
    {
        RenderFrame.Build();
        var s = new DrawStats { cameras = RenderFrame.cameraCount, uiItems = UI.UiSystem.drawList.count };
        recordCount = 0;
        for (int c = 0; c < RenderFrame.cameraCount; c++)
        {
            CameraDrawList list = RenderFrame.GetList(c);
            for (int i = 0; i < list.count; i++)
            {
                ref readonly DrawItem d = ref list[i];
                s.drawCalls++;
                s.instances += d.count;
                if (d.phase == RenderPhase.AfterOpaque) s.afterOpaqueDraws++;
                if (recordCount == records.Length) Array.Resize(ref records, records.Length * 2);
                records[recordCount++] = new DrawRecord(d, list.camera);
            }
        }
        lastFrame = s;
        framesRendered++;
        totalDrawCalls += s.drawCalls;
    }

    /// <summary>Draw calls of the last frame that drew <paramref name="mesh"/>.</summary>
    public int CountDraws(Mesh mesh)
    {
        int n = 0;
        for (int i = 0; i < recordCount; i++) if (records[i].mesh == mesh) n++;
        return n;
    }
}
