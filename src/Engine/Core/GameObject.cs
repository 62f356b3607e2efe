/*
 * Ties a transform and a list of components to one named object and answers searches over them.
 * Construction attaches the transform before anything else, then enters the object among the
 * scene's roots. Parent and child links live in the transforms, so activity, scene and subtree
 * searches all walk those. Adding a component or changing the active flag updates this object's
 * own state first and then informs World, while the silent variant leaves World out.
 */
namespace Glowlane.Engine;

/// <summary>A scene object: a name, an own active flag, a render layer, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> components = new(4);
    /// <summary>
    /// Only meaningful on a root: a child can keep an old value after being parented, so read the
    /// scene property, which asks the root.
    /// </summary>
    internal Scene? sceneRef;
    internal bool activeSelfFlag = true;
    Transform transformRef;

    public int layer;
    public string tag = "Untagged";

    /// <summary>Creates an object at the root of the active scene.</summary>
    public GameObject(string name = "GameObject") : this(name, World.activeScene) { }

    internal GameObject(string name, Scene? scene)
    {
        this.name = name;
        transformRef = new Transform();
        AttachComponent(transformRef);
        sceneRef = scene;
        scene?.AddRoot(this);
    }

    /// <summary>An object outside every scene: a template that is only ever instantiated, never updated.</summary>
    public static GameObject CreateTemplate(string name) => new(name, null);

    public Transform transform => transformRef;
    public Scene? scene => transformRef.root.gameObject.sceneRef;
    public bool isTemplate => scene == null;
    public bool activeSelf => activeSelfFlag;

    /// <summary>Active itself and every parent active, in a loaded scene or a template.</summary>
    public bool activeInHierarchy
    {
        get
        {
            // Starts at this object and reads only the flags, so an object without a scene can
            // count as active too.
            for (Transform? t = transformRef; t != null; t = t.parent)
                if (!t.gameObject.activeSelfFlag) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelfFlag == value) return;
        activeSelfFlag = value;
        // Runs after the flag is stored, so World sees the new state; setting the same value again
        // never gets here.
        World.RefreshHierarchy(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    /// <summary>
    /// Needs a concrete component type with a public parameterless constructor. Asking for a
    /// transform type swaps the current transform instead of adding a second one, and returns
    /// before World is notified.
    /// </summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        if (c is Transform t) { ReplaceTransform(t); return t; }
        AttachComponent(c);
        World.OnComponentAdded(c);
        return c;
    }

    /// <summary>
    /// Same attachment as AddComponent but without the type check or the notice to World.
    /// </summary>
    internal void AddComponentSilently(Type type)
    {
        var c = (Component)Activator.CreateInstance(type)!;
        if (c is Transform t) ReplaceTransform(t);
        else AttachComponent(c);
    }

    /// <summary>
    /// The component is already in the list when OnAttached runs, so a lookup from inside that hook
    /// can find it.
    /// </summary>
    internal void AttachComponent(Component c)
    {
        c.Attach(this);
        components.Add(c);
        c.OnAttached();
    }

    // A rectangle transform replaces the plain one and takes over its place in the hierarchy.
    void ReplaceTransform(Transform t)
    {
        // Attaching comes first so the new transform has its object before it takes over links.
        // Writing into the old slot keeps the transform's position in the component order, and the
        // destroyed mark tells holders of the old reference that it is no longer in use.
        Transform old = transformRef;
        t.Attach(this);
        t.CopyPlacementFrom(old);
        components[components.IndexOf(old)] = t;
        transformRef = t;
        old.destroyed = true;
        t.OnAttached();
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    /// <summary>
    /// The first match in list order wins. Components marked destroyed can still be in the list, so
    /// they are skipped here and in the other lookups.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < components.Count; i++)
            if (type.IsInstanceOfType(components[i]) && !components[i].destroyed) return components[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>
    /// Appends without clearing, which lets GetComponentsInChildren gather a whole subtree into one
    /// list; a caller reusing a list must empty it.
    /// </summary>
    public void GetComponents<T>(List<T> into) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) into.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Depth first, this object first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        T? own = GetComponent<T>();
        if (own != null) return own;
        var kids = transformRef.children;
        for (int i = 0; i < kids.Count; i++)
        {
            GameObject child = kids[i].gameObject;
            // The ancestors are known to be active at this point, so the child's own flag decides.
            // Skipping it skips its whole subtree.
            if (!includeInactive && !child.activeSelfFlag) continue;
            T? found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        // The parent chain was checked once above; from here down each child's own flag is enough.
        Collect(this, into, includeInactive);

        static void Collect(GameObject go, List<T> into, bool includeInactive)
        {
            go.GetComponents(into);
            var kids = go.transformRef.children;
            for (int i = 0; i < kids.Count; i++)
            {
                GameObject child = kids[i].gameObject;
                if (includeInactive || child.activeSelfFlag) Collect(child, into, includeInactive);
            }
        }
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>
    /// Begins with this object, then climbs to the root; inactive objects are searched as well.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = transformRef; t != null; t = t.parent)
        {
            T? c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>All components, in the order they were added (the transform first).</summary>
    public IReadOnlyList<Component> allComponents => components;
}
