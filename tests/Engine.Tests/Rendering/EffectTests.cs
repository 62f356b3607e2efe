/*
 * Checks the lifetimes of trail points and burst particles, driving frames with fixed steps so
 * that ages can be worked out by hand. The headless renderer lets the full loop run without a
 * display. Both components are set up first and then read back after a known amount of game time.
 */
using Glowlane.Engine;

namespace Glowlane.Engine.Tests.Rendering;

public sealed class EffectTests : EngineTest
{
    public EffectTests() => EngineLoop.renderer = new HeadlessRenderer();

    [Fact]
    public void TrailDropsPointsOlderThanItsTimeAndClears()
    {
        RenderScene.AddCamera(new Vector3(0, 0, -10), Vector3.zero);
        var go = new GameObject("Tracer");
        var trail = go.AddComponent<TrailRenderer>();
        trail.time = 0.5f;
        trail.minVertexDistance = 0.5f;
        for (int i = 0; i < 60; i++)
        {
            go.transform.position = new Vector3(0, 0, i * 0.25f);
            Frames(1, 0.1f);
        }
        // One point per 0.5 units moved (every 2nd frame), kept for 0.5 s (5 frames).
        Assert.InRange(trail.positionCount, 2, 3);
        for (int i = 0; i < trail.positionCount; i++) Assert.True(Time.time - trail.GetPointTime(i) <= 0.5f + 1e-4f);
        // The last index is the newest point, which trails the object by less than the minimum
        // distance.
        Assert.True((go.transform.position - trail.GetPosition(trail.positionCount - 1)).magnitude < 0.5f);

        trail.Clear();
        go.transform.position = new Vector3(50, 0, 0);
        Frames(1, 0.1f);
        // After Clear the trail restarts with one point at the new place, with no segment reaching
        // back to the old one.
        Assert.Equal(1, trail.positionCount);
        Assert.Equal(new Vector3(50, 0, 0), trail.GetPosition(0));

        trail.emitting = false;
        // Without emission the remaining point only ages: 0.6 s exceeds its 0.5 s life.
        Frames(6, 0.1f);
        Assert.Equal(0, trail.positionCount);
    }

    [Fact]
    public void BurstLivesItsLifetimeTintedByTheMaterial()
    {
        var go = new GameObject("Burst");
        go.transform.position = new Vector3(3, 0, 0);
        var ps = go.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.burstCount = 12;
        ps.startLifetime = 0.4f;
        ps.startSpeed = 2f;
        // A zero radius starts each particle exactly at the object, so its distance is simply
        // speed times age.
        ps.shapeRadius = 0f;
        ps.sharedMaterial = new Material(Shader.Find("Glowlane/Unlit"));
        ps.material!.SetColor("_BaseColor", new Color(1f, 0f, 0f, 1f));
        Frames(1);
        Assert.Equal(0, ps.particleCount);

        ps.Play();
        Assert.True(ps.isPlaying);
        // Play emits the burst at once, without waiting for a frame.
        Assert.Equal(12, ps.particleCount);
        Frames(12, 0.025f); // 0.3 s
        Assert.Equal(12, ps.particleCount);
        foreach (var p in ps.particles)
        {
            Assert.Equal(2f * 0.3f, (p.position - new Vector3(3, 0, 0)).magnitude, 3);
            Color c = ps.DrawColor(p);
            // The material's pure red multiplies the particle colour, removing green; alpha fades
            // linearly with age, 1 - 0.3 / 0.4 = 0.25.
            Assert.Equal(0f, c.g);
            Assert.Equal(0.25f, c.a, 2);
        }
        Frames(5, 0.025f); // 0.425 s
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);

        ps.Play();
        ps.Clear();
        Assert.Equal(0, ps.particleCount);
    }
}
