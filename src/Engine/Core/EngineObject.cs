namespace Glowlane.Engine;

/// <summary>
/// Base of everything the engine owns: scene objects, components and assets.
/// A destroyed object reads as gone to <see cref="IsAlive"/> and to the bool conversion.
/// </summary>
public abstract class EngineObject
{
    public string name = "";

    internal bool destroyed;
    internal bool destroyScheduled;

    /// <summary>True once the object has been destroyed (at the end of the frame it was asked for, or later with a delay).</summary>
    public bool isDestroyed => destroyed;

    /// <summary>The reliable liveness check: false for null and for destroyed objects.</summary>
    public static bool IsAlive(EngineObject? o) => o is not null && !o.destroyed;

    public static implicit operator bool(EngineObject? o) => IsAlive(o);

    /// <summary>Destroys the object at the end of this frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(EngineObject? o, float delay = 0f) => World.ScheduleDestroy(o, delay);

    /// <summary>Destroys the object now. Prefer <see cref="Destroy"/> inside updates.</summary>
    public static void DestroyImmediate(EngineObject? o) => World.DestroyNow(o);

    /// <summary>Keeps the root of this object alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject o) => World.MarkSurvivor(o);

    public static T Instantiate<T>(T original) where T : EngineObject => Cloner.Instantiate(original, null, false);

    /// <summary>Deep copy placed under <paramref name="parent"/>; with <paramref name="worldPositionStays"/> the copy keeps the original's world placement, otherwise its local placement.</summary>
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : EngineObject =>
        Cloner.Instantiate(original, parent, worldPositionStays);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : EngineObject
    {
        T copy = Cloner.Instantiate(original, parent, false);
        Transform t = copy is GameObject go ? go.transform : ((Component)(object)copy).transform;
        t.SetPositionAndRotation(position, rotation);
        return copy;
    }

    /// <summary>The first live component of type T on an active object of a loaded scene, or null.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => World.FindFirst<T>(includeInactive);

    /// <summary>Every live component of type T in loaded scenes, in creation order.</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        World.FindAll(list, includeInactive);
        return list.ToArray();
    }

    public static void FindObjectsOfType<T>(List<T> into, bool includeInactive = false) where T : class => World.FindAll(into, includeInactive);

    /// <summary>Called when the object is destroyed; components reach their behaviours from here.</summary>
    internal virtual void OnDestroyedInternal() { }

    public override string ToString() => $"{name} ({GetType().Name})";
}
