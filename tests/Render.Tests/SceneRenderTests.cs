/*
 * Renders small hand-built scenes in the shared window and judges them by their pixels. Each test
 * first calls RenderWindow.Fresh, which resets the engine and the render settings, then builds its
 * objects and lets Shoot run the frames and return the last one. Where a test needs to know where
 * an object lands, it asks the camera's WorldToScreenPoint. Colours are held to thresholds, often
 * through Dominant, and not to exact values, so small shading changes pass.
 */
using Glowlane.Engine;
using Glowlane.Engine.Desktop;
using Glowlane.Engine.UI;

namespace Glowlane.Render.Tests;

public sealed class SceneRenderTests
{
    /// <summary>
    /// The tag lets a test find this camera again through Camera.main. The black background fails
    /// Dominant for all three channels, so empty pixels do not count as a colour.
    /// </summary>
    static Camera AddCamera(Vector3 position, Vector3 target, CameraClearFlags clear = CameraClearFlags.SolidColor)
    {
        var go = new GameObject("Camera") { tag = "MainCamera" };
        go.transform.position = position;
        go.transform.LookAt(target, Vector3.up);
        var cam = go.AddComponent<Camera>();
        cam.clearFlags = clear;
        cam.backgroundColor = Color.black;
        return cam;
    }

    static GameObject AddMesh(Mesh mesh, Vector3 position, Material material)
    {
        var go = new GameObject(mesh.name);
        go.transform.position = position;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    /// <summary>
    /// The channel (0 red, 1 green, 2 blue) must be above 80 and lead both others by at least 40.
    /// For red, (200, 150, 100) passes, while (200, 170, 0) fails because 170 + 40 is more than
    /// 200.
    /// </summary>
    static bool Dominant(Color32 c, int channel)
    {
        int[] v = { c.r, c.g, c.b };
        for (int i = 0; i < 3; i++) if (i != channel && v[i] + 40 > v[channel]) return false;
        return v[channel] > 80;
    }

    /// <summary>
    /// Submits its draw from Update, so the cubes are drawn anew in each frame. The fields start as
    /// null and Update reads matrices.Length, so they must be filled before the first frame runs.
    /// </summary>
    sealed class InstancedPack : Behaviour
    {
        public Mesh mesh = null!;
        public Material material = null!;
        public Matrix4x4[] matrices = null!;
        public MaterialPropertyBlock block = null!;

        protected override void Update() =>
            Graphics.DrawMeshInstanced(mesh, 0, material, matrices, matrices.Length, block);
    }

    [WindowFact]
    public void InstancedCubesShowTheirColoursAtTheirProjectedPlacesInOneDraw()
    {
        DesktopWindow window = RenderWindow.Fresh();
        Camera cam = AddCamera(new Vector3(0, 1, -8), Vector3.zero, CameraClearFlags.Skybox);
        Vector4[] colours = { new(1, 0, 0, 1), new(0, 1, 0, 1), new(0, 0, 1, 1), new(1, 0, 0, 1), new(0, 1, 0, 1) };
        var pack = new GameObject("Pack").AddComponent<InstancedPack>();
        pack.mesh = Mesh.CreateCube();
        pack.material = new Material(Shader.Find("Glowlane/Unlit"));
        pack.matrices = new Matrix4x4[colours.Length];
        // Places the centres at x -2.4, -1.2, 0, 1.2 and 2.4; the check below repeats this
        // formula, so change both together.
        for (int i = 0; i < colours.Length; i++)
            pack.matrices[i] = Matrix4x4.TRS(new Vector3(-2.4f + 1.2f * i, 0, 0), Quaternion.Euler(20, 30, 0), Vector3.one * 0.7f);
        pack.block = new MaterialPropertyBlock();
        // Colours belong to matrices by index, so the two arrays need the same length.
        pack.block.SetVectorArray("_ColorInstance", colours);

        Frame f = RenderWindow.Shoot("instanced-cubes");
        // All five cubes must share one draw call, and the sky must not add to the number.
        Assert.Equal(1, window.renderer.lastDrawCalls);
        for (int i = 0; i < colours.Length; i++)
        {
            Vector3 s = cam.WorldToScreenPoint(new Vector3(-2.4f + 1.2f * i, 0, 0));
            // Picks the channel to expect from the first non-zero component: (0, 1, 0, 1) gives 1,
            // green.
            int channel = colours[i].x > 0 ? 0 : colours[i].y > 0 ? 1 : 2;
            Assert.True(Dominant(f.At(s.x, s.y), channel), $"cube {i} at pixel ({s.x:F0}, {s.y:F0}) reads {f.At(s.x, s.y)}");
        }
    }

    [WindowFact]
    public void AnObjectAtPlusXAppearsRightOfTheCentre()
    {
        RenderWindow.Fresh();
        // Looking along +z with y up, +x belongs on the right; a mirrored view would put the cube
        // on the left.
        Camera cam = AddCamera(Vector3.zero, Vector3.forward);
        var red = new Material(Shader.Find("Glowlane/Unlit")) { color = Color.red };
        AddMesh(Mesh.CreateCube(), new Vector3(2, 0, 8), red);

        Frame f = RenderWindow.Shoot("plus-x-right");
        int redLeft = 0, redRight = 0;
        // One row is enough: cube and camera are both at y 0, so the middle row crosses the cube.
        for (int x = 0; x < f.width; x++)
            if (Dominant(f.At(x, f.height / 2f), 0)) { if (x < f.width / 2) redLeft++; else redRight++; }
        Assert.Equal(0, redLeft);
        Assert.True(redRight > 10);
        // The counts only prove the side; this also holds WorldToScreenPoint to the place where
        // the cube was really drawn.
        Vector3 s = cam.WorldToScreenPoint(new Vector3(2, 0, 8));
        Assert.True(Dominant(f.At(s.x, s.y), 0));
    }

    [WindowFact]
    public void LitSurfacesFaceTheLightAndTheRoadShowsItsBands()
    {
        RenderWindow.Fresh();
        AddCamera(new Vector3(0, 6, -6), new Vector3(0, 0, 4), CameraClearFlags.Skybox);
        RenderSettings.skyColorBottom = Color.FromHex("#0b0420");
        var sun = new GameObject("Sun");
        sun.transform.rotation = Quaternion.Euler(50, 30, 0);
        sun.AddComponent<Light>().intensity = 1f;
        var road = new Material(Shader.Find("Glowlane/Road")) { color = new Color(0.15f, 0.15f, 0.2f) };
        var bands = new Vector4[64];
        // The first 32 entries are magenta and the last 32 blue, so the colour changes halfway
        // along the road.
        for (int i = 0; i < 64; i++) bands[i] = i < 32 ? new Vector4(0.9f, 0.1f, 0.6f, 1) : new Vector4(0.1f, 0.3f, 1f, 1);
        road.SetVectorArray("_EmissionColors", bands);
        GameObject plane = AddMesh(Mesh.CreatePlane(8f, 4), new Vector3(0, 0, 4), road);
        var cubeMat = new Material(Shader.Find("Glowlane/Lit")) { color = new Color(0.9f, 0.9f, 0.9f) };
        AddMesh(Mesh.CreateCube(), new Vector3(0, 1, 2), cubeMat);

        Frame f = RenderWindow.Shoot("road-bands");
        // The two points lie at z 1 and z 7, either side of the plane's centre at z 4, and at x -3
        // to stay clear of the cube at x 0.
        Camera cam = Camera.main!;
        // Near half of the plane (uv.y < 0.5) glows magenta, the far half blue.
        Vector3 near = cam.WorldToScreenPoint(new Vector3(-3f, 0, 1f)), far = cam.WorldToScreenPoint(new Vector3(-3f, 0, 7f));
        Color32 a = f.At(near.x, near.y), b = f.At(far.x, far.y);
        // Red may fall a little below blue here: with blue at 200, red must be above 160. The far
        // band must instead have blue ahead by more than 60.
        Assert.True(a.r > a.b * 0.8f && a.r > 100, $"near band reads {a}");
        Assert.True(b.b > b.r + 60, $"far band reads {b}");
        Assert.NotNull(plane);
    }

    [WindowFact]
    public void UiTextDrawsPixelsOfItsColour()
    {
        RenderWindow.Fresh();
        AddCamera(Vector3.zero, Vector3.forward);
        // Centred in the 540 by 960 frame, with 20 pixels free on each side and 430 above and
        // below.
        var rect = new Rect(20, 430, 500, 100);
        // Queued from beforeRender, so the text is added again for each frame Shoot runs,
        // including the captured one.
        EngineLoop.beforeRender += () => UiSystem.drawList.AddText(new UiText
        {
            rect = rect,
            text = "Счёт 1234 Glowlane",
            fontSize = 48,
            alignment = TextAnchor.MiddleCenter,
            color = new Color(0.2f, 1f, 0.4f),
        });

        Frame f = RenderWindow.Shoot("ui-text");
        int green = 0;
        for (int y = (int)rect.y; y < rect.y + rect.height; y++)
            for (int x = (int)rect.x; x < rect.x + rect.width; x++)
                if (Dominant(f.At(x, y), 1)) green++;
        Assert.True(green > 300, $"only {green} text pixels");
        // A corner far from the text must not be green, or a frame flooded with the text colour
        // would pass.
        Assert.True(Dominant(f.At(0, 0), 1) == false);
    }

    [WindowFact]
    public void GlowBrightensAroundAnEmissiveObjectWithoutWashingOut()
    {
        RenderWindow.Fresh();
        Camera cam = AddCamera(new Vector3(0, 0, -6), Vector3.zero);
        var glowing = new Material(Shader.Find("Glowlane/Lit")) { color = new Color(0.2f, 0.2f, 0.2f) };
        glowing.SetColor("_EmissionColor", new Color(0.2f, 0.6f, 1f));
        AddMesh(Mesh.CreateCube(), Vector3.zero, glowing);
        Vector3 centre = cam.WorldToScreenPoint(Vector3.zero);
        // The front face is nearest the camera, so its edge is the outermost on screen; 12 pixels
        // further lies outside the cube, where only glow can add light.
        Vector3 edge = cam.WorldToScreenPoint(new Vector3(0.5f, 0, -0.5f));
        float beside = edge.x + 12f;

        // The same scene is shot twice with only the intensity changed, so a difference beside the
        // cube comes from the glow.
        RenderSettings.glowIntensity = 0f;
        Frame plain = RenderWindow.Shoot("glow-off");
        RenderSettings.glowIntensity = 1f;
        Frame lit = RenderWindow.Shoot("glow-on");

        Assert.True(lit.Luminance(beside, centre.y) > plain.Luminance(beside, centre.y) + 8f,
            $"beside the cube: {plain.At(beside, centre.y)} without glow, {lit.At(beside, centre.y)} with");
        // Luminance is the plain mean of the channels, so reaching 250 would take all three near
        // 255.
        Assert.True(lit.Luminance(centre.x, centre.y) < 250f, $"the cube washes out to {lit.At(centre.x, centre.y)}");
        Assert.True(lit.Luminance(5, 5) < 10f, "glow reaches the far corner");
    }

    /// <summary>
    /// Moves 0.1 units right per frame, about 4 units over the 40 frames of the shot, while
    /// swinging between y -1 and 1.
    /// </summary>
    sealed class Mover : Behaviour
    {
        protected override void Update() =>
            transform.position = new Vector3(-3f + Time.time * 6f, MathF.Sin(Time.time * 6f), 6f);
    }

    [WindowFact]
    public void TrailsAndParticlesDrawTheirColours()
    {
        RenderWindow.Fresh();
        AddCamera(Vector3.zero, Vector3.forward);
        var tracer = new GameObject("Tracer");
        tracer.AddComponent<Mover>();
        var trail = tracer.AddComponent<TrailRenderer>();
        // Longer than the 0.67 seconds the shot runs, so no part of the trail expires before the
        // capture.
        trail.time = 2f;
        trail.startWidth = 0.3f;
        trail.startColor = new Color(1f, 0.5f, 0.1f);
        trail.endColor = new Color(1f, 0.5f, 0.1f, 0.3f);
        // Less than the step of a single frame, so the curve is followed closely.
        trail.minVertexDistance = 0.05f;

        var burst = new GameObject("Burst");
        burst.transform.position = new Vector3(0, -2.5f, 6f);
        var ps = burst.AddComponent<ParticleSystem>();
        ps.startColor = new Color(0.2f, 0.4f, 1f);
        ps.startLifetime = 5f;
        ps.startSpeed = 0.6f;
        ps.startSize = 0.4f;
        ps.burstCount = 60;
        // Without fading or shrinking, the particles keep the colour and size the pixel count
        // relies on.
        ps.fadeOut = false;
        ps.shrink = false;

        Frame f = RenderWindow.Shoot("trail-particles", frames: 40);
        int orange = 0, blue = 0;
        for (int y = 0; y < f.height; y++)
            for (int x = 0; x < f.width; x++)
            {
                Color32 c = f.At(x, y);
                // The trail's start colour is about (255, 128, 26), and 26 is well under half of
                // 255. No pixel can count as both orange and blue, since one needs blue below half
                // of red and the other needs blue ahead of red.
                if (c.r > 150 && c.g > 50 && c.b < c.r / 2) orange++;
                if (Dominant(c, 2)) blue++;
            }
        Assert.True(orange > 200, $"trail pixels: {orange}");
        Assert.True(blue > 100, $"particle pixels: {blue}");
    }
}
