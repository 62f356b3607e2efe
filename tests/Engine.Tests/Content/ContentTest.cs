/*
 * Gives content tests a private assets folder and sample types to load into. The constructor
 * points the static Application and Resources paths at that folder before it installs the loader;
 * a test then adds files with Write and loads them, or passes a failing load to Fails. Dispose
 * undoes the static setup. KitchenSink, ContentProbe and AssetHolder are the targets named in the
 * tests' JSON.
 */
using Glowlane.Engine.Content;

namespace Glowlane.Engine.Tests.Content;

/// <summary>A fresh runtime with assets/ in a temporary folder and the content loader installed.</summary>
public abstract class ContentTest : EngineTest
{
    protected readonly string assets;

    protected ContentTest()
    {
        assets = Path.Combine(tempDir, "assets");
        Directory.CreateDirectory(Path.Combine(assets, "Resources"));
        Application.dataPath = assets;
        Resources.root = Path.Combine(assets, "Resources");
        ContentLoader.Install();
        // The build list lives under the data path, so the path must be set first. A test that
        // writes scene files later has to call Reload again.
        ContentLoader.BuildList.Reload();
    }

    /// <summary>Writes <paramref name="json"/> to assets/<paramref name="path"/> and returns the full path.</summary>
    protected string Write(string path, string json)
    {
        string full = Path.Combine(assets, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, json);
        return full;
    }

    /// <summary>
    /// Assert.Throws accepts exactly ContentException, not a derived type, and returns it so that
    /// the caller can check its file and field.
    /// </summary>
    protected static ContentException Fails(Action load) => Assert.Throws<ContentException>(load);

    public override void Dispose()
    {
        // The list and both paths are static and would otherwise carry over into the next test.
        ContentLoader.BuildList.Clear();
        Resources.root = null!;
        Application.dataPath = null!;
        base.Dispose();
    }
}

public enum Mood { Calm, Angry, Sleepy }

[Serializable]
public sealed class Tuning
{
    public float speed = 2f;
    public int[] steps = [1];
    public Mood mood;
}

public struct Span2
{
    public float min, max;
}

/// <summary>A data asset with a field of every storable kind.</summary>
public sealed class KitchenSink : DataAsset
{
    public int count;
    public long big;
    public byte small;
    public float ratio = 0.5f;
    public double precise;
    public bool flag;
    public string? title = "untitled";
    public char letter;
    public Mood mood;
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    public Quaternion rotation = Quaternion.identity;
    public Color color;
    public Color glow;
    public Color32 color32;
    public Rect rect;
    public Gradient gradient = new();
    public AnimationCurve curve = new();
    public List<int> list = new();
    public float[] floats = [];
    public Tuning tuning = new();
    public List<Tuning> tunings = new();
    public Span2 span;
    public KitchenSink? other;
    [SerializeField] int hidden = -1;
    /// <summary>
    /// Not a stored field: content that names it is rejected, so it changes through OnLoaded.
    /// </summary>
    [NonSerialized] public int loadedCalls;

    public int Hidden => hidden;

    public override void OnLoaded() => loadedCalls++;
}

public sealed class ContentProbe : Behaviour
{
    public ContentProbe? partner;
    public GameObject? target;
    public Transform? anchor;
    public float speed;
    public List<ContentProbe> friends = new();
    [NonSerialized] public bool awake;
    [NonSerialized] public bool sawPartner;
    [NonSerialized] public float speedAtAwake;

    /// <summary>
    /// Records what is already set at the moment of waking, so a test can tell fields and
    /// references filled in before Awake from those filled in after it.
    /// </summary>
    protected internal override void Awake()
    {
        awake = true;
        sawPartner = partner != null;
        speedAtAwake = speed;
    }
}

/// <summary>Holds references to resources.</summary>
public sealed class AssetHolder : Component
{
    public GameObject? prefab;
    /// <summary>
    /// Content may give this field the same asset path as prefab; it then receives the ContentProbe
    /// on that template, not the object.
    /// </summary>
    public ContentProbe? prefabProbe;
    public KitchenSink? data;
    public Mesh? mesh;
    public Material? material;
}
