/*
 * Holds the ordered list of a scene's parentless objects and points each added one back at the
 * scene. Deeper objects are not listed; they find their scene through their root.
 */
namespace Glowlane.Engine;

/// <summary>A loaded scene: its root objects in order.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new(32);

    internal Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public string name { get; }
    /// <summary>Index in the build list; −1 for the survivors' scene.</summary>
    public int buildIndex { get; }
    public bool isLoaded { get; internal set; } = true;
    public int rootCount => roots.Count;

    public void GetRootGameObjects(List<GameObject> into)
    {
        into.Clear();
        into.AddRange(roots);
    }

    public GameObject[] GetRootGameObjects() => roots.ToArray();

    /// <summary>
    /// Adding twice keeps one entry and its place, but the back reference is set either way.
    /// </summary>
    internal void AddRoot(GameObject go)
    {
        if (!roots.Contains(go)) roots.Add(go);
        go.sceneRef = this;
    }

    /// <summary>
    /// Leaves the object's sceneRef untouched; the caller updates it if needed.
    /// </summary>
    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    public override string ToString() => $"{name} (#{buildIndex})";
}
