/*
 * Builds a scene piece by piece: a camera turned towards a point, a cube at a position, and a lit
 * material to give it. AddCamera and AddCube return the new component, through which a test
 * reaches the rest of the object. Each cube gets a mesh of its own.
 */
using Glowlane.Engine;

namespace Glowlane.Engine.Tests.Rendering;

/// <summary>Small scene builders shared by the rendering tests.</summary>
internal static class RenderScene
{
    internal static Camera AddCamera(Vector3 position, Vector3 lookAt, string tag = "MainCamera")
    {
        var go = new GameObject("Camera") { tag = tag };
        go.transform.position = position;
        go.transform.LookAt(lookAt, Vector3.up);
        return go.AddComponent<Camera>();
    }

    internal static MeshRenderer AddCube(Vector3 position, Material material, int layer = 0)
    {
        var go = new GameObject("Cube") { layer = layer };
        go.transform.position = position;
        go.AddComponent<MeshFilter>().sharedMesh = Mesh.CreateCube();
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        return r;
    }

    internal static Material Lit() => new(Shader.Find("Glowlane/Lit"));
}
