using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Glowlane.Engine.Desktop;

/// <summary>Conversions between engine values and raylib's.</summary>
internal static class Native
{
    // The engine matrix (mRC, row by row) has the memory layout raylib's Matrix expects
    // (translation in the 4th, 8th and 12th floats), so it is reinterpreted, not transposed.
    internal static System.Numerics.Matrix4x4 ToRaylib(in Matrix4x4 m) =>
        Unsafe.As<Matrix4x4, System.Numerics.Matrix4x4>(ref Unsafe.AsRef(in m));

    internal static Raylib_cs.Color ToRaylib(Engine.Color c) => new(B(c.r), B(c.g), B(c.b), B(c.a));

    static byte B(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    internal const int GlSrcAlpha = 0x0302;
    internal const int GlOneMinusSrcAlpha = 0x0303;
    internal const int GlOne = 1;
    internal const int GlFuncAdd = 0x8006;
    internal const int GlMax = 0x8008;
    internal const int CullFront = 0;
    internal const int CullBack = 1;

    /// <summary>Alpha blending for colour; alpha (the glow amount) keeps the larger value.</summary>
    internal static void BlendTransparent(bool additive)
    {
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, additive ? GlOne : GlOneMinusSrcAlpha, GlOne, GlOne, GlFuncAdd, GlMax);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }
}
