/*
 * Turns trail points and particles into coloured triangles sent to Rlgl between Begin and End.
 * DrawTrail builds one connected ribbon turned towards the eye, while DrawParticles goes through
 * Quad and Face; both end in Vertex. No blend, culling, depth or texture state is set here, so
 * whatever is current at the call applies.
 */
using Raylib_cs;

namespace Glowlane.Engine.Desktop;

/// <summary>Trails and particles in immediate mode: ribbons and camera-facing quads (or small cubes), additive.</summary>
internal static class EffectPainter
{
    const int Triangles = 0x0004;

    internal static void DrawTrail(TrailRenderer trail, Vector3 eye)
    {
        int n = trail.positionCount;
        // A single point has no segment, and n − 1 below would divide by zero.
        if (n < 2) return;
        Engine.Color tint = trail.GetSharedMaterial(0)?.color ?? Engine.Color.white;
        Rlgl.Begin(Triangles);
        Vector3 prevL = default, prevR = default;
        Raylib_cs.Color prevC = default;
        for (int i = n - 1; i >= 0; i--)
        {
            // i = n − 1 is the newest point (t = 0).
            float t = 1f - (float)i / (n - 1);
            Vector3 p = trail.GetPosition(i);
            // The oldest point has no predecessor, so it uses the direction to point 1. Both
            // branches run from older to newer, which keeps left and right from swapping and
            // twisting the ribbon.
            Vector3 along = i > 0 ? p - trail.GetPosition(i - 1) : trail.GetPosition(1) - p;
            Vector3 side = Vector3.Cross(along, eye - p).normalized * (trail.EvaluateWidth(t) * 0.5f);
            Vector3 l = p - side, r = p + side;
            Raylib_cs.Color c = Native.ToRaylib(trail.EvaluateColor(t) * tint);
            // The first pass only stores an edge; 3 points give 2 segments, so 12 vertices.
            if (i < n - 1)
            {
                Vertex(prevL, prevC); Vertex(prevR, prevC); Vertex(r, c);
                Vertex(prevL, prevC); Vertex(r, c); Vertex(l, c);
            }
            prevL = l; prevR = r; prevC = c;
        }
        Rlgl.End();
    }

    internal static void DrawParticles(ParticleSystem ps, Vector3 camRight, Vector3 camUp)
    {
        ReadOnlySpan<Particle> all = ps.particles;
        Rlgl.Begin(Triangles);
        for (int i = 0; i < all.Length; i++)
        {
            ref readonly Particle p = ref all[i];
            float h = ps.DrawSize(p) * 0.5f;
            if (h <= 0f) continue;
            Raylib_cs.Color c = Native.ToRaylib(ps.DrawColor(p));
            if (ps.renderMode == ParticleRenderMode.Cube)
            {
                // h is half the edge: a size of 0.2 puts faces 0.1 from the centre. Three calls of
                // two faces make six axis-aligned sides, whatever the camera.
                Quad(p.position, new Vector3(h, 0, 0), new Vector3(0, h, 0), new Vector3(0, 0, h), c);
                Quad(p.position, new Vector3(0, 0, h), new Vector3(0, h, 0), new Vector3(h, 0, 0), c);
                Quad(p.position, new Vector3(h, 0, 0), new Vector3(0, 0, h), new Vector3(0, h, 0), c);
            }
            else Quad(p.position, camRight * h, camUp * h, Vector3.zero, c);
        }
        Rlgl.End();
    }

    // A centred rectangle, and with a non-zero offset the two opposite faces at ±offset.
    static void Quad(Vector3 center, Vector3 u, Vector3 v, Vector3 offset, Raylib_cs.Color c)
    {
        Face(center + offset, u, v, c);
        if (offset != Vector3.zero) Face(center - offset, u, v, c);
    }

    static void Face(Vector3 o, Vector3 u, Vector3 v, Raylib_cs.Color c)
    {
        Vertex(o - u - v, c); Vertex(o + u - v, c); Vertex(o + u + v, c);
        Vertex(o - u - v, c); Vertex(o + u + v, c); Vertex(o - u + v, c);
    }

    static void Vertex(Vector3 p, Raylib_cs.Color c)
    {
        // Rlgl applies the current colour to vertices that follow, so colour must come before
        // position.
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.x, p.y, p.z);
    }
}
