namespace Glowlane.Engine;

/// <summary>One entry of the build list: a scene built from a data file or by code.</summary>
public sealed class SceneDefinition
{
    public SceneDefinition(string name, Action<Scene> populate, Action<Func<bool>>? prefetch = null)
    {
        this.name = name;
        this.populate = populate;
        this.prefetch = prefetch;
    }

    public string name { get; }
    /// <summary>Creates the scene's objects; runs with the new scene active.</summary>
    public Action<Scene> populate { get; }
    /// <summary>
    /// Loads what <see cref="populate"/> will need (assets into the resource cache) without creating anything of the scene,
    /// while the function it is given returns true; null when there is nothing to load ahead.
    /// </summary>
    public Action<Func<bool>>? prefetch { get; }
}

/// <summary>Progress of an asynchronous scene load; await it to resume once the scene is in place.</summary>
public sealed class AsyncOperation
{
    readonly TaskCompletionSource done = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public bool isDone { get; private set; }
    public float progress => isDone ? 1f : 0f;
    public Task task => done.Task;

    internal void Complete()
    {
        isDone = true;
        done.TrySetResult();
    }

    internal void Fail(Exception e)
    {
        isDone = true;
        done.TrySetException(e);
    }

    public System.Runtime.CompilerServices.TaskAwaiter GetAwaiter() => done.Task.GetAwaiter();
}

/// <summary>
/// Scenes by build index. A load replaces the active scene (survivors stay) at the end of the
/// current frame; an asynchronous load completes then, and its awaiters resume in the next frame.
/// </summary>
public static class SceneManager
{
    static readonly List<SceneDefinition> buildList = new();
    static (int index, AsyncOperation? op)? pending;

    public static int sceneCountInBuildSettings => buildList.Count;

    /// <summary>Raised after a scene was loaded and populated.</summary>
    public static event Action<Scene>? sceneLoaded;

    public static void SetBuildList(IEnumerable<SceneDefinition> scenes)
    {
        buildList.Clear();
        buildList.AddRange(scenes);
    }

    public static SceneDefinition GetDefinition(int buildIndex) => buildList[buildIndex];

    /// <summary>Build index of the scene named <paramref name="name"/>, or −1.</summary>
    public static int IndexOf(string name)
    {
        for (int i = 0; i < buildList.Count; i++)
            if (string.Equals(buildList[i].name, name, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    public static Scene GetActiveScene() => World.activeScene;

    /// <summary>Replaces the active scene with build entry <paramref name="buildIndex"/> after the current frame.</summary>
    public static void LoadScene(int buildIndex)
    {
        Check(buildIndex);
        pending = (buildIndex, pending?.op);
    }

    public static void LoadScene(string name) => LoadScene(IndexOfOrThrow(name));

    public static AsyncOperation LoadSceneAsync(int buildIndex)
    {
        Check(buildIndex);
        var op = new AsyncOperation();
        pending?.op?.Complete();
        pending = (buildIndex, op);
        return op;
    }

    public static AsyncOperation LoadSceneAsync(string name) => LoadSceneAsync(IndexOfOrThrow(name));

    /// <summary>Loads build entry <paramref name="buildIndex"/> now (boot, tools and tests).</summary>
    public static Scene LoadSceneImmediate(int buildIndex)
    {
        Check(buildIndex);
        return Load(buildIndex);
    }

    /// <summary>
    /// Loads ahead what the scene load waiting for the end of the frame will need (see <see cref="SceneDefinition.prefetch"/>),
    /// while <paramref name="keepGoing"/> returns true; the load itself still happens at the end of the frame.
    /// </summary>
    public static void PrefetchPendingLoad(Func<bool> keepGoing)
    {
        if (pending is { } p) buildList[p.index].prefetch?.Invoke(keepGoing);
    }

    internal static void ProcessPendingLoad()
    {
        if (pending is not { } p) return;
        pending = null;
        try
        {
            Load(p.index);
            p.op?.Complete();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            p.op?.Fail(e);
        }
    }

    static Scene Load(int index)
    {
        SceneDefinition def = buildList[index];
        Scene scene = World.ReplaceActiveScene(def.name, index);
        def.populate(scene);
        sceneLoaded?.Invoke(scene);
        return scene;
    }

    static void Check(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= buildList.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"Scene with build index {buildIndex} is not in the build list ({buildList.Count} scenes)");
    }

    static int IndexOfOrThrow(string name)
    {
        int i = IndexOf(name);
        if (i < 0) throw new ArgumentException($"Scene '{name}' is not in the build list", nameof(name));
        return i;
    }

    internal static void Reset()
    {
        pending = null;
        sceneLoaded = null;
    }
}
