/*
 * Copies in two passes: CreateShell builds the whole tree of objects and components with unfilled
 * fields and records each original with its copy in a map, then CopyFields fills the components,
 * and CopyValue looks references up in that map. The map must be complete before the second pass,
 * because a field may point anywhere in the hierarchy. Parenting or adding to the active scene
 * follows, and World.RefreshHierarchy comes last, when the fields are in place. Data assets skip
 * the shell pass, and assets that implement ICloneableAsset copy themselves.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Glowlane.Engine;

/// <summary>
/// Instantiate: deep copies of objects with their children and components. Stored fields are
/// copied; references to objects inside the copied hierarchy are pointed at their copies, all
/// other references (assets, outside objects) are shared.
/// </summary>
internal static class Cloner
{
    internal static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        // An object that is only scheduled for destruction still passes, since the flag is set
        // when the destruction is carried out.
        if (original.isDestroyed) throw new ArgumentException($"cannot instantiate destroyed object '{original.name}'");
        switch (original)
        {
            case GameObject go:
                return (T)(object)CloneHierarchy(go, parent, worldPositionStays);
            // A component cannot be copied alone: its whole object is cloned, children included,
            // and the map gives the counterpart of the one asked for.
            case Component c:
                GameObject copy = CloneHierarchy(c.gameObject, parent, worldPositionStays, out var map);
                return (T)map[c];
            case ICloneableAsset asset:
                return (T)asset.CloneAsset();
            case DataAsset data:
                // The map stays empty, so references to engine objects remain shared while lists,
                // arrays and plain objects inside the record are copied.
                var map2 = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
                var clone = (DataAsset)Activator.CreateInstance(data.GetType())!;
                CopyFields(data, clone, map2);
                // Set after CopyFields so that a copied name cannot overwrite the suffix.
                clone.name = data.name + "(Clone)";
                return (T)(object)clone;
            default:
                throw new NotSupportedException($"{original.GetType().Name} cannot be instantiated");
        }
    }

    static GameObject CloneHierarchy(GameObject original, Transform? parent, bool worldPositionStays) =>
        CloneHierarchy(original, parent, worldPositionStays, out _);

    static GameObject CloneHierarchy(GameObject original, Transform? parent, bool worldPositionStays, out Dictionary<object, object> map)
    {
        map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        GameObject root = CreateShell(original, map);
        root.name = original.name + "(Clone)";
        // GameObjects are skipped because CreateShell already set their state. Nothing may add to
        // the map while this loop enumerates it.
        foreach (var pair in map)
            if (pair.Key is Component src) CopyFields(src, (Component)pair.Value, map);

        Transform rt = root.transform;
        if (parent != null)
        {
            Vector3 wp = original.transform.position, ws = original.transform.lossyScale;
            Quaternion wr = original.transform.rotation;
            rt.SetParentSilently(parent);
            if (worldPositionStays)
            {
                rt.rotation = wr;
                rt.position = wp;
                Vector3 ps = parent.lossyScale;
                // World scale is divided by the parent's on each axis: 6 under a parent of 2 gives
                // a local 3. A parent scale of 0 counts as 1, which avoids dividing by zero.
                rt.localScale = new(ws.x / (ps.x == 0f ? 1f : ps.x), ws.y / (ps.y == 0f ? 1f : ps.y), ws.z / (ps.z == 0f ? 1f : ps.z));
            }
        }
        else
        {
            // Without a parent worldPositionStays has no effect: the copy keeps the original's
            // local values, so one at local x = 1 under a moved parent ends up at x = 1.
            World.activeScene.AddRoot(root);
        }
        if (root.scene != null) World.RefreshHierarchy(root);
        return root;
    }

    static GameObject CreateShell(GameObject src, Dictionary<object, object> map)
    {
        var go = new GameObject(src.name, null)
        {
            layer = src.layer,
            tag = src.tag,
        };
        go.activeSelfFlag = src.activeSelfFlag;
        map[src] = go;

        Transform st = src.transform;
        // Must precede the read of go.transform below, so that the placement and the map entry go
        // to the transform of the derived type.
        if (st.GetType() != typeof(Transform)) go.AddComponentSilently(st.GetType());
        Transform t = go.transform;
        t.SetLocalPositionAndRotation(st.localPosition, st.localRotation);
        t.localScale = st.localScale;
        map[st] = t;

        var comps = src.components;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            // Transforms were handled above. A destroyed component gets no map entry, so a field
            // that refers to it keeps pointing at the original.
            if (c is Transform || c.destroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType())!;
            // Bypasses the enabled setter, which would call World.RefreshEnabled before the fields
            // are copied.
            if (c is Behaviour b) ((Behaviour)copy).SetEnabledSilently(b.enabled);
            copy.name = c.name;
            go.AttachComponent(copy);
            map[c] = copy;
        }

        var kids = st.children;
        for (int i = 0; i < kids.Count; i++)
        {
            GameObject child = CreateShell(kids[i].gameObject, map);
            child.transform.SetParentSilently(t);
        }
        return go;
    }

    /// <summary>
    /// Flags run parallel to the array from SerializedFields.Of, so that order must stay the same
    /// for a type.
    /// </summary>
    static readonly ConcurrentDictionary<Type, bool[]> sharedFields = new();
    /// <summary>
    /// A null entry records that the type is not a list of values, which saves repeating the
    /// reflection.
    /// </summary>
    static readonly ConcurrentDictionary<Type, Func<object, object>?> valueListCopiers = new();

    internal static void CopyFields(object src, object dst, Dictionary<object, object> map)
    {
        Type type = src.GetType();
        var fields = SerializedFields.Of(type);
        bool[] shared = sharedFields.GetOrAdd(type, static (_, fs) => Array.ConvertAll(fs, f => f.IsDefined(typeof(SharedOnInstantiateAttribute))), fields);
        for (int i = 0; i < fields.Length; i++)
        {
            var f = fields[i];
            object? v = f.GetValue(src);
            // A shared field keeps its exact reference, even to an object inside the hierarchy
            // that would otherwise be remapped.
            f.SetValue(dst, shared[i] ? v : CopyValue(v, map));
        }
    }

    /// <summary>
    /// A copy of a list of values made in one typed copy: element by element through <see cref="IList"/> boxes every
    /// element, which made copying a road block's centre line cost tens of kilobytes.
    /// </summary>
    static Func<object, object>? ValueListCopier(Type t) =>
        valueListCopiers.GetOrAdd(t, static t =>
            t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && t.GetGenericArguments()[0].IsValueType
                ? typeof(Cloner).GetMethod(nameof(CopyList), BindingFlags.NonPublic | BindingFlags.Static)!
                    .MakeGenericMethod(t.GetGenericArguments()[0]).CreateDelegate<Func<object, object>>()
                : null);

    static object CopyList<T>(object list) => new List<T>((List<T>)list);

    /// <summary>
    /// Case order matters, as the first match wins. Plain objects are not recorded in the map, so
    /// one reached through two fields becomes two copies, and their references must not form a
    /// cycle.
    /// </summary>
    static object? CopyValue(object? v, Dictionary<object, object> map)
    {
        switch (v)
        {
            case null: return null;
            case string: return v;
            case EngineObject eo: return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            // A value element copies as itself (its references are not remapped), so a plain copy of the whole array is the same.
            case Array arr when arr.GetType().GetElementType()!.IsValueType:
                return arr.Clone();
            case IList when ValueListCopier(v.GetType()) is { } copyList:
                return copyList(v);
            case Array arr:
                {
                    var copy = Array.CreateInstance(arr.GetType().GetElementType()!, arr.Length);
                    for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), map), i);
                    return copy;
                }
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                    for (int i = 0; i < list.Count; i++) copy.Add(CopyValue(list[i], map));
                    return copy;
                }
        }
        Type t = v.GetType();
        if (t.IsValueType) return v;
        // The object's own Clone decides how deep the copy goes; the map is not consulted.
        if (v is ICloneable cl) return cl.Clone();
        // Needs a public parameterless constructor. Members outside SerializedFields keep what
        // that constructor gave them.
        var obj = Activator.CreateInstance(t)!;
        CopyFields(v, obj, map);
        return obj;
    }
}

/// <summary>An asset that knows how to copy itself (materials, meshes).</summary>
public interface ICloneableAsset
{
    /// <summary>
    /// The result is cast to the type Instantiate was called with, so it must be assignable to that
    /// type.
    /// </summary>
    EngineObject CloneAsset();
}
