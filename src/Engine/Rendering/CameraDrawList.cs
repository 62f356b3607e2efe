namespace Glowlane.Engine;

/// <summary>
/// Everything one camera draws this frame, in order: opaque draws, the after-opaque passes' draws,
/// then transparent draws (materials in the transparent queue, trails, particles). Reused every frame.
/// </summary>
public sealed class CameraDrawList
{
    DrawItem[] items = new DrawItem[256];
    RenderPhase phase;

    public Camera camera { get; internal set; } = null!;
    public int count { get; private set; }
    public ref readonly DrawItem this[int i] => ref items[i];

    internal void Begin(Camera cam)
    {
        // Drop references so destroyed assets are not kept alive by an old frame.
        Array.Clear(items, 0, count);
        count = 0;
        camera = cam;
        phase = RenderPhase.Opaque;
    }

    internal void SetPhase(RenderPhase p) => phase = p;

    ref DrawItem Next()
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        ref DrawItem d = ref items[count++];
        d = default;
        d.phase = phase;
        return ref d;
    }

    // Written in place: a draw item is a large record with references, and copying one whole costs more than its fields.
    internal void AddMesh(Mesh mesh, int subMesh, Material material, in Matrix4x4 matrix, MaterialPropertyBlock? props) =>
        DrawItem.SetSingle(ref Next(), mesh, subMesh, material, matrix, props);

    internal void Add(in DrawItem item)
    {
        RenderPhase p = phase;
        ref DrawItem d = ref Next();
        d = item;
        d.phase = p;
    }

    internal void AddTrail(TrailRenderer trail, Material material)
    {
        ref DrawItem d = ref Next();
        d.kind = DrawKind.Trail;
        d.trail = trail;
        d.material = material;
        d.count = 1;
    }

    internal void AddParticles(ParticleSystem system, Material? material, int live)
    {
        ref DrawItem d = ref Next();
        d.kind = DrawKind.Particles;
        d.particles = system;
        d.material = material;
        d.count = live;
    }
}
