namespace Glowlane.Engine;

/// <summary>How a camera starts its image.</summary>
public enum CameraClearFlags
{
    /// <summary>The gradient sky of <see cref="RenderSettings"/>.</summary>
    Skybox = 1,
    SolidColor = 2,
    /// <summary>Keeps the colour of cameras drawn before; clears depth.</summary>
    Depth = 3,
    Nothing = 4,
}

/// <summary>
/// A perspective view looking along its transform's forward (+Z in camera space, X right, Y up).
/// Cameras draw in ascending <see cref="depth"/>; each draws the renderers whose layer is in <see cref="cullingMask"/>.
/// </summary>
public sealed class Camera : Behaviour
{
    static readonly List<Camera> enabledCameras = new(4);

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    /// <summary>Bit per layer: layer n is drawn when bit n is set.</summary>
    public int cullingMask = -1;
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = new(0.02f, 0.01f, 0.06f, 1f);
    public float depth;

    /// <summary>Width over height of the screen.</summary>
    public float aspect => Screen.height > 0 ? (float)Screen.width / Screen.height : 1f;
    public int pixelWidth => Screen.width;
    public int pixelHeight => Screen.height;

    /// <summary>Camera space to GL clip space (left-handed: depth grows along +Z).</summary>
    public Matrix4x4 projectionMatrix => Matrix4x4.Perspective(fieldOfView, aspect, nearClipPlane, farClipPlane);

    /// <summary>World to camera space, ignoring scale: camera space has X right, Y up, Z forward.</summary>
    public Matrix4x4 worldToCameraMatrix => Matrix4x4.TRS(transform.position, transform.rotation, Vector3.one).inverse;

    public Matrix4x4 cameraToWorldMatrix => Matrix4x4.TRS(transform.position, transform.rotation, Vector3.one);

    /// <summary>World point to pixels, origin at the bottom-left; z is the depth along the view direction.</summary>
    public Vector3 WorldToScreenPoint(Vector3 position)
    {
        Vector3 v = worldToCameraMatrix.MultiplyPoint3x4(position);
        Vector4 clip = projectionMatrix.Multiply(new Vector4(v.x, v.y, v.z, 1f));
        float w = clip.w == 0f ? 1e-6f : clip.w;
        return new Vector3((clip.x / w * 0.5f + 0.5f) * pixelWidth, (clip.y / w * 0.5f + 0.5f) * pixelHeight, v.z);
    }

    /// <summary>Pixels (bottom-left origin) plus depth z along the view to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 position)
    {
        float t = MathF.Tan(fieldOfView * Mathf.Deg2Rad * 0.5f);
        float nx = position.x / pixelWidth * 2f - 1f, ny = position.y / pixelHeight * 2f - 1f;
        var local = new Vector3(nx * t * aspect * position.z, ny * t * position.z, position.z);
        return cameraToWorldMatrix.MultiplyPoint3x4(local);
    }

    /// <summary>The ray from the camera through a pixel (bottom-left origin).</summary>
    public Ray ScreenPointToRay(Vector3 position)
    {
        Vector3 onNear = ScreenToWorldPoint(new Vector3(position.x, position.y, nearClipPlane));
        return new Ray(onNear, onNear - transform.position);
    }

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera, else null.</summary>
    public static Camera? main
    {
        get
        {
            for (int i = 0; i < enabledCameras.Count; i++)
                if (enabledCameras[i].gameObject.tag == "MainCamera") return enabledCameras[i];
            return enabledCameras.Count > 0 ? enabledCameras[0] : null;
        }
    }

    public static int allCamerasCount => enabledCameras.Count;

    /// <summary>Enabled cameras in the order they were enabled (a new array).</summary>
    public static Camera[] allCameras => enabledCameras.ToArray();

    internal static List<Camera> enabledList => enabledCameras;

    protected internal override void OnEnable() => enabledCameras.Add(this);
    protected internal override void OnDisable() => enabledCameras.Remove(this);
    protected internal override void OnDestroy() => enabledCameras.Remove(this);
}
