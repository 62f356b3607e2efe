/*
 * Tracks which behaviours are running and calls their life-cycle methods. Changes to activation,
 * enabling or parenting end in Refresh, which compares what a behaviour should be with what it was
 * last told and calls Enable or Disable on a difference. Enable also queues the behaviour for
 * RunPendingStarts, which must have run before ReadyForUpdate accepts it. Destruction is requested
 * through ScheduleDestroy and carried out by ProcessDestroys, while DestroyNow acts at once.
 * Exceptions thrown by the behaviour callbacks are logged, so one failing object does not stop the
 * pass over the others.
 */
namespace Glowlane.Engine;

/// <summary>
/// Owner of every live scene object: the life cycle of behaviours, deferred destruction,
/// the survivors' scene and scene switches. Driven by <see cref="EngineLoop"/>.
/// </summary>
internal static class World
{
    /// <summary>
    /// The callback writes a slot back into the behaviour, because Disable removes by the stored
    /// slot and not by searching.
    /// </summary>
    internal static readonly BehaviourList updates = new(static (b, s) => b.updateSlot = s);
    internal static readonly BehaviourList lateUpdates = new(static (b, s) => b.lateSlot = s);
    static readonly List<Behaviour> pendingStarts = new(64);
    static readonly List<EngineObject> destroyQueue = new(64);
    /// <summary>
    /// Holds absolute times: a delay of 2 requested at time 10 is stored as 12.
    /// </summary>
    static readonly List<(EngineObject obj, float at)> delayedDestroys = new(16);
    /// <summary>One list per nesting depth of <see cref="RefreshHierarchy"/>: life-cycle calls may activate other objects.</summary>
    static readonly List<List<Behaviour>> refreshLists = new();
    /// <summary>
    /// Index of the next free list: 0 outside any refresh. A refresh started from an Awake takes
    /// list 1 while list 0 is still being walked.
    /// </summary>
    static int refreshDepth;

    internal static Scene activeScene = new("Untitled", 0);
    internal static Scene survivors = new("DontDestroyOnLoad", -1);

    #region life cycle

    static bool ShouldBeEnabled(Behaviour b) =>
        !b.destroyed && b.enabled && b.gameObject.scene != null && b.gameObject.activeInHierarchy;

    internal static void OnComponentAdded(Component c)
    {
        if (c is Behaviour b) Refresh(b, stopRoutinesIfInactive: false);
    }

    internal static void RefreshEnabled(Behaviour b) => Refresh(b, stopRoutinesIfInactive: false);

    /// <summary>Re-evaluates every behaviour under <paramref name="go"/> after its activation changed.</summary>
    internal static void RefreshHierarchy(GameObject go)
    {
        // A list of its own, not a shared one: life-cycle calls may add components or objects, or refresh another hierarchy.
        if (refreshDepth == refreshLists.Count) refreshLists.Add(new List<Behaviour>(32));
        List<Behaviour> list = refreshLists[refreshDepth++];
        try
        {
            go.GetComponentsInChildren(list, includeInactive: true);
            int count = list.Count;
            for (int i = 0; i < count; i++) Refresh(list[i], stopRoutinesIfInactive: true);
        }
        finally
        {
            list.Clear();
            refreshDepth--;
        }
    }

    static void Refresh(Behaviour b, bool stopRoutinesIfInactive)
    {
        bool should = ShouldBeEnabled(b);
        // Awake depends on the object being active, not on the enabled flag, so a disabled
        // behaviour on an active object is awakened but gets no OnEnable.
        if (!b.awakened && !b.destroyed && b.gameObject.scene != null && b.gameObject.activeInHierarchy)
        {
            // Set before the call, so a refresh triggered from inside Awake cannot run Awake a
            // second time.
            b.awakened = true;
            try { b.Awake(); } catch (Exception e) { Debug.LogException(e); }
            // Awake may have disabled, deactivated or destroyed the behaviour, which makes the
            // earlier answer stale.
            should = ShouldBeEnabled(b);
        }
        if (should && !b.enabledCalled) Enable(b);
        else if (!should && b.enabledCalled)
        {
            Disable(b);
            // Routines end only when the object itself went inactive; clearing just the enabled
            // flag leaves them running.
            if (stopRoutinesIfInactive && !b.gameObject.activeInHierarchy) RoutineRunner.StopAll(b);
        }
    }

    static void Enable(Behaviour b)
    {
        b.enabledCalled = true;
        var (update, late) = b.Overrides();
        if (update) b.updateSlot = updates.Add(b);
        if (late) b.lateSlot = lateUpdates.Add(b);
        // Start runs once per lifetime, and a slot of 0 or more means the behaviour is already
        // queued. Disabling and re-enabling before the next start pass therefore adds no second
        // entry.
        if (!b.started && b.startSlot < 0)
        {
            b.startSlot = pendingStarts.Count;
            pendingStarts.Add(b);
        }
        try { b.OnEnable(); } catch (Exception e) { Debug.LogException(e); }
    }

    static void Disable(Behaviour b)
    {
        b.enabledCalled = false;
        if (b.updateSlot >= 0) { updates.Remove(b.updateSlot); b.updateSlot = -1; }
        if (b.lateSlot >= 0) { lateUpdates.Remove(b.lateSlot); b.lateSlot = -1; }
        try { b.OnDisable(); } catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>Start for every behaviour enabled since the last call, including ones enabled by these Starts.</summary>
    internal static void RunPendingStarts()
    {
        // Count is read again on each turn, so behaviours appended by a Start are handled in this
        // same pass.
        for (int i = 0; i < pendingStarts.Count; i++)
        {
            Behaviour b = pendingStarts[i];
            // Cleared even when the entry is skipped below; otherwise a behaviour disabled before
            // its Start could never be queued again.
            b.startSlot = -1;
            if (b.started || !b.enabledCalled || b.destroyed) continue;
            b.started = true;
            try { b.Start(); } catch (Exception e) { Debug.LogException(e); }
        }
        pendingStarts.Clear();
    }

    /// <summary>
    /// Enable puts a behaviour in the update lists before its Start has run, so membership alone is
    /// not enough.
    /// </summary>
    internal static bool ReadyForUpdate(Behaviour b) => b.started && b.enabledCalled;

    #endregion

    #region destruction

    internal static void ScheduleDestroy(EngineObject? o, float delay)
    {
        if (o is null || o.destroyed) return;
        if (delay > 0f)
        {
            delayedDestroys.Add((o, Time.time + delay));
            return;
        }
        if (o.destroyScheduled) return;
        // Keeps an object requested several times before the next pass to a single queue entry.
        o.destroyScheduled = true;
        destroyQueue.Add(o);
    }

    internal static void ProcessDestroys()
    {
        // Walks backwards so that RemoveAt shifts only entries already visited.
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, at) = delayedDestroys[i];
            // Entries whose object has died in the meantime are dropped early; ScheduleDestroy
            // then ignores them.
            if (Time.time < at && !obj.destroyed) continue;
            delayedDestroys.RemoveAt(i);
            ScheduleDestroy(obj, 0f);
        }
        // Destroying may queue more (OnDestroy of one object destroying another): those go too.
        for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
    }

    internal static void DestroyNow(EngineObject? o)
    {
        if (o is null || o.destroyed) return;
        switch (o)
        {
            case GameObject go: DestroyObject(go); break;
            // Destroying a transform takes its whole object along, children included.
            case Transform t: DestroyObject(t.gameObject); break;
            case Component c: DestroyComponent(c); break;
            default: o.destroyed = true; o.OnDestroyedInternal(); break;
        }
    }

    static void DestroyObject(GameObject go)
    {
        if (go.destroyed) return;
        Transform t = go.transform;
        Scene? scene = go.scene;
        // Only the top object is unlinked from its parent or scene; objects below it go down with
        // it and stay linked to each other.
        if (t.parent != null) t.parent.children.Remove(t);
        else scene?.RemoveRoot(go);
        Teardown(go);
    }

    static void Teardown(GameObject go)
    {
        // Marked before any callback runs, so a nested attempt to destroy this object returns at
        // once. Children are torn down before the object's own components.
        go.destroyed = true;
        var kids = go.transform.children;
        for (int i = kids.Count - 1; i >= 0; i--) Teardown(kids[i].gameObject);
        var comps = go.components;
        for (int i = comps.Count - 1; i >= 0; i--) EndComponent(comps[i]);
        RoutineRunner.StopAllOn(go);
    }

    static void DestroyComponent(Component c)
    {
        if (c.gameObject.destroyed) { c.destroyed = true; return; }
        EndComponent(c);
        c.gameObject.RemoveComponent(c);
    }

    static void EndComponent(Component c)
    {
        if (c.destroyed) return;
        if (c is Behaviour b)
        {
            // OnDisable comes before OnDestroy, and a behaviour that never had Awake gets no
            // OnDestroy.
            if (b.enabledCalled) Disable(b);
            RoutineRunner.StopAll(b);
            c.destroyed = true;
            if (b.awakened) { try { b.OnDestroy(); } catch (Exception e) { Debug.LogException(e); } }
        }
        else c.destroyed = true;
        c.OnDestroyedInternal();
    }

    #endregion

    #region scenes

    internal static void MarkSurvivor(EngineObject o)
    {
        GameObject? go = o as GameObject ?? (o as Component)?.gameObject;
        if (go == null) return;
        // The whole tree moves, since scenes list only root objects.
        GameObject root = go.transform.root.gameObject;
        if (root.sceneRef == survivors) return;
        root.sceneRef?.RemoveRoot(root);
        survivors.AddRoot(root);
    }

    internal static void OnReparented(GameObject go, Scene? oldScene)
    {
        // Must precede the refresh, which treats an object without a scene as not running.
        if (go.transform.parent == null && go.sceneRef == null) go.sceneRef = oldScene;
        RefreshHierarchy(go);
    }

    /// <summary>Destroys the active scene's objects (the survivors stay) and makes a fresh, empty active scene.</summary>
    internal static Scene ReplaceActiveScene(string name, int buildIndex)
    {
        Scene old = activeScene;
        // A snapshot, because each DestroyNow takes its object out of the scene's roots. The
        // active scene is replaced only afterwards, so OnDestroy callbacks still see the old one.
        var roots = old.roots.ToArray();
        for (int i = 0; i < roots.Length; i++) DestroyNow(roots[i]);
        old.roots.Clear();
        old.isLoaded = false;
        activeScene = new Scene(name, buildIndex);
        return activeScene;
    }

    internal static void ForEachLoadedScene(Action<Scene> action)
    {
        action(activeScene);
        action(survivors);
    }

    #endregion

    #region search

    internal static T? FindFirst<T>(bool includeInactive) where T : class
    {
        // The survivors are searched only when the active scene has no match.
        return Find(activeScene, includeInactive) ?? Find(survivors, includeInactive);

        static T? Find(Scene s, bool inactive)
        {
            for (int i = 0; i < s.roots.Count; i++)
            {
                T? c = s.roots[i].GetComponentInChildren<T>(inactive);
                if (c != null) return c;
            }
            return null;
        }
    }

    internal static void FindAll<T>(List<T> into, bool includeInactive) where T : class
    {
        Collect(activeScene);
        Collect(survivors);

        void Collect(Scene s)
        {
            for (int i = 0; i < s.roots.Count; i++) s.roots[i].GetComponentsInChildren(into, includeInactive);
        }
    }

    #endregion

    /// <summary>Forgets everything (a fresh runtime for the next test or run).</summary>
    internal static void Reset()
    {
        // Objects go first, because their callbacks still use the lists and may queue more work,
        // which the clears below then discard.
        foreach (var go in activeScene.roots.ToArray()) DestroyNow(go);
        foreach (var go in survivors.roots.ToArray()) DestroyNow(go);
        updates.Clear();
        lateUpdates.Clear();
        pendingStarts.Clear();
        destroyQueue.Clear();
        delayedDestroys.Clear();
        activeScene = new Scene("Untitled", 0);
        survivors = new Scene("DontDestroyOnLoad", -1);
    }
}
