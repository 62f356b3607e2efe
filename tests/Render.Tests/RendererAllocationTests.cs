using Glowlane.Engine;
using Glowlane.Engine.Desktop;
using Glowlane.Engine.UI;

namespace Glowlane.Render.Tests;

/// <summary>The window's renderer allocates nothing per frame once warm (the headless frame benchmark cannot see it).</summary>
public sealed class RendererAllocationTests
{
    /// <summary>Stands in for the window's renderer and keeps what its last frame allocated on this thread.</summary>
    sealed class Counting(IFrameRenderer inner) : IFrameRenderer
    {
        public long lastBytes;

        public void Render()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            inner.Render();
            lastBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        }
    }

    sealed class Orbit : Behaviour
    {
        protected override void Update() =>
            transform.position = new Vector3(MathF.Cos(Time.time * 3f) * 2f, MathF.Sin(Time.time * 3f) * 2f, 4f);
    }

    [WindowFact]
    public void A_frame_with_glow_effects_and_a_text_changing_every_frame_allocates_nothing_once_warm()
    {
        DesktopWindow window = RenderWindow.Fresh();
        var camera = new GameObject("Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.transform.position = new Vector3(0, 0, -6);
        camera.clearFlags = CameraClearFlags.Skybox;
        var glowing = new Material(Shader.Find("Glowlane/Lit")) { color = new Color(0.2f, 0.2f, 0.2f) };
        glowing.SetColor("_EmissionColor", new Color(0.2f, 0.6f, 1f));
        var cube = new GameObject("Cube");
        cube.AddComponent<MeshFilter>().sharedMesh = Mesh.CreateCube();
        cube.AddComponent<MeshRenderer>().sharedMaterial = glowing;
        var tracer = new GameObject("Tracer");
        tracer.AddComponent<Orbit>();
        TrailRenderer trail = tracer.AddComponent<TrailRenderer>();
        trail.time = 0.5f;
        trail.startColor = new Color(1f, 0.5f, 0.1f);
        ParticleSystem burst = new GameObject("Burst").AddComponent<ParticleSystem>();
        burst.startLifetime = 100f;
        burst.burstCount = 40;

        // More distinct texts than the painter keeps, so labels are let go and taken again while the frames are counted.
        string[] scores = new string[400];
        for (int i = 0; i < scores.Length; i++) scores[i] = $"Score {i:0000}";
        int frame = 0;
        // The UI system clears the draw list each frame; the text is added after it.
        UiSystem.Install();
        EngineLoop.beforeRender += () => UiSystem.drawList.AddText(new UiText
        {
            rect = new Rect(20, 800, 500, 100), text = scores[frame % scores.Length], fontSize = 40,
            alignment = TextAnchor.MiddleCenter, color = Color.white,
        });

        var counting = new Counting(window.renderer);
        var allocating = new List<(int frame, long bytes)>();
        EngineLoop.renderer = counting;
        try
        {
            for (frame = 0; frame < 2 * scores.Length; frame++)
            {
                window.RunFrame(1f / 60f);
                if (frame >= scores.Length && counting.lastBytes != 0) allocating.Add((frame, counting.lastBytes));
            }
        }
        finally { window.Attach(); }
        Assert.True(allocating.Count == 0, $"{allocating.Count} frames allocated, the first: {(allocating.Count > 0 ? allocating[0] : default)}");
    }
}
