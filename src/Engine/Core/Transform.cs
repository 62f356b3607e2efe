/*
 * Stores local placement and the parent and child links, and computes world values only when they
 * are read. A change marks this transform and its descendants dirty; a later read refreshes the
 * ancestors it depends on, then itself. World setters convert into the parent's space and store
 * local values, so the local fields remain the source of truth. Reparenting also keeps the scene's
 * root list in step and tells World once the links are in place.
 */
namespace Glowlane.Engine;

/// <summary>
/// Placement of an object: local position, rotation and scale relative to the parent,
/// with world values derived (and cached until something above changes).
/// </summary>
public class Transform : Component
{
    Vector3 localPos;
    Quaternion localRot = Quaternion.identity;
    Vector3 localScl = Vector3.one;
    Transform? parentRef;
    /// <summary>
    /// Kept in step with each child's parentRef; code that changes one side must change the other.
    /// Capacity zero avoids an array for childless objects.
    /// </summary>
    internal readonly List<Transform> children = new(0);

    /// <summary>
    /// While true, worldMatrix and worldRot are out of date and must be read through Refresh.
    /// </summary>
    bool worldDirty = true;
    Matrix4x4 worldMatrix;
    Quaternion worldRot;

    public Transform? parent
    {
        get => parentRef;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            Transform t = this;
            while (t.parentRef != null) t = t.parentRef;
            return t;
        }
    }

    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];

    public Vector3 localPosition
    {
        get => localPos;
        set { localPos = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => localRot;
        // Normalizing here keeps the stored rotation at unit length, so repeated turns don't build
        // up scale error.
        set { localRot = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => localScl;
        set { localScl = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => localRot.eulerAngles;
        set => localRotation = Quaternion.Euler(value);
    }

    public Vector3 position
    {
        get { Refresh(); return new(worldMatrix.m03, worldMatrix.m13, worldMatrix.m23); }
        // With an unrotated parent at x = 10 and scale 2, a world x of 14 is stored as local 2.
        set => localPosition = parentRef == null ? value : parentRef.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get { Refresh(); return worldRot; }
        // Taking the parent's rotation off the left makes parent rotation times local rotation
        // give the requested value again.
        set => localRotation = parentRef == null ? value : Quaternion.Inverse(parentRef.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => rotation.eulerAngles;
        set => rotation = Quaternion.Euler(value);
    }

    /// <summary>World scale, ignoring shear from rotated non-uniform parents.</summary>
    public Vector3 lossyScale => parentRef == null ? localScl : Vector3.Scale(parentRef.lossyScale, localScl);

    public Vector3 forward
    {
        get => rotation * Vector3.forward;
        set => rotation = Quaternion.LookRotation(value, Vector3.up);
    }

    public Vector3 up => rotation * Vector3.up;
    public Vector3 right => rotation * Vector3.right;

    public Matrix4x4 localToWorldMatrix { get { Refresh(); return worldMatrix; } }
    public Matrix4x4 worldToLocalMatrix => localToWorldMatrix.inverse;

    public void SetPositionAndRotation(Vector3 p, Quaternion r)
    {
        rotation = r;
        position = p;
    }

    /// <summary>
    /// Writes both fields before marking, so the subtree is walked once instead of once per setter.
    /// </summary>
    public void SetLocalPositionAndRotation(Vector3 p, Quaternion r)
    {
        localPos = p;
        localRot = Quaternion.Normalize(r);
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 p) => localToWorldMatrix.MultiplyPoint3x4(p);
    public Vector3 TransformDirection(Vector3 d) => rotation * d;
    public Vector3 TransformVector(Vector3 v) => localToWorldMatrix.MultiplyVector(v);

    /// <summary>
    /// Undoes position, rotation and scale in turn using lossyScale, so shear is not accounted for.
    /// An axis with zero scale yields 0 through Div rather than infinity or NaN.
    /// </summary>
    public Vector3 InverseTransformPoint(Vector3 p)
    {
        Vector3 local = Quaternion.Inverse(rotation) * (p - position);
        Vector3 s = lossyScale;
        return new(Div(local.x, s.x), Div(local.y, s.y), Div(local.z, s.z));
    }

    public Vector3 InverseTransformDirection(Vector3 d) => Quaternion.Inverse(rotation) * d;

    static float Div(float a, float b) => b == 0f ? 0f : a / b;

    /// <summary>Turns the forward axis towards <paramref name="target"/>, keeping up as close to <paramref name="worldUp"/> as it can.</summary>
    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        Vector3 dir = target - position;
        // A target at this very position gives no direction, so the rotation is left alone.
        if (dir.sqrMagnitude > 0f) rotation = Quaternion.LookRotation(dir, worldUp);
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.up);
    public void LookAt(Transform target) => LookAt(target.position, Vector3.up);

    /// <summary>
    /// A self-relative delta is rotated but not scaled, so its length is in world units even under
    /// a scaled parent.
    /// </summary>
    public void Translate(Vector3 delta, bool relativeToSelf = true) =>
        position += relativeToSelf ? TransformDirection(delta) : delta;

    public void Rotate(Vector3 eulers, bool relativeToSelf = true)
    {
        Quaternion q = Quaternion.Euler(eulers);
        // Multiplying on the right turns about the object's own axes; multiplying on the left
        // turns about the world's axes.
        if (relativeToSelf) localRotation = localRot * q;
        else rotation = q * rotation;
    }

    /// <summary>Moves this transform under <paramref name="newParent"/> (null: to the scene root).</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentRef) return;
        // The walk starts at the new parent itself, so parenting a transform to itself throws too,
        // before anything has changed.
        for (Transform? t = newParent; t != null; t = t.parentRef)
            if (t == this) throw new InvalidOperationException($"cannot parent {name} under its own descendant");

        Vector3 wp = default, ws = default;
        Quaternion wr = default;
        // World values depend on the old parent, so they must be read before the links change.
        // Without worldPositionStays the local values are kept and the object may move in the
        // world.
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }

        // Also read before unlinking, because the scene is found through the current root.
        Scene? oldScene = gameObject.scene;
        bool wasRoot = parentRef == null;
        parentRef?.children.Remove(this);
        if (wasRoot) oldScene?.RemoveRoot(gameObject);
        parentRef = newParent;
        if (newParent != null) newParent.children.Add(this);
        else (oldScene ?? World.activeScene)?.AddRoot(gameObject);
        if (newParent == null) gameObject.sceneRef = oldScene ?? World.activeScene;

        if (worldPositionStays)
        {
            Vector3 ps = newParent?.lossyScale ?? Vector3.one;
            // World scale 6 under a parent of scale 3 becomes local 2; a parent axis of 0 gives 0.
            localScl = new(Div(ws.x, ps.x), Div(ws.y, ps.y), Div(ws.z, ps.z));
            localRot = newParent == null ? wr : Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * wr);
            MarkDirty();
            localPos = newParent == null ? wp : newParent.InverseTransformPoint(wp);
        }
        MarkDirty();
        // Comes last, so World sees finished links and can compare the old scene with the new one.
        World.OnReparented(gameObject, oldScene);
    }

    /// <summary>Parents without life-cycle calls or scene bookkeeping (used while building copies).</summary>
    internal void SetParentSilently(Transform newParent)
    {
        if (parentRef == null) gameObject.sceneRef?.RemoveRoot(gameObject);
        parentRef?.children.Remove(this);
        parentRef = newParent;
        newParent.children.Add(this);
        gameObject.sceneRef = null;
        MarkDirty();
    }

    /// <summary>
    /// Falls back from the parent's list to the scene's roots, and to 0 for a root without a scene.
    /// </summary>
    public int GetSiblingIndex() => parentRef?.children.IndexOf(this) ?? gameObject.scene?.roots.IndexOf(gameObject) ?? 0;

    /// <summary>
    /// Has no effect on roots. The index is clamped after removal: with three siblings two remain,
    /// so int.MaxValue becomes 2, the last place.
    /// </summary>
    public void SetSiblingIndex(int index)
    {
        if (parentRef == null) return;
        parentRef.children.Remove(this);
        parentRef.children.Insert(Math.Clamp(index, 0, parentRef.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// Looks at direct children only and returns the first exact name match.
    /// </summary>
    public Transform? Find(string childName)
    {
        for (int i = 0; i < children.Count; i++)
            if (children[i].gameObject.name == childName) return children[i];
        return null;
    }

    /// <summary>
    /// A transform counts as a child of itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t != null; t = t.parentRef)
            if (t == other) return true;
        return false;
    }

    /// <summary>
    /// Takes over the other's slot among its siblings, so the order is unchanged, and repoints the
    /// children here. The other's child list is emptied so that no child is listed under two
    /// parents.
    /// </summary>
    internal virtual void CopyPlacementFrom(Transform other)
    {
        localPos = other.localPos;
        localRot = other.localRot;
        localScl = other.localScl;
        parentRef = other.parentRef;
        if (parentRef != null) parentRef.children[parentRef.children.IndexOf(other)] = this;
        children.AddRange(other.children);
        for (int i = 0; i < children.Count; i++) children[i].parentRef = this;
        other.children.Clear();
        MarkDirty();
    }

    internal void MarkDirty()
    {
        // A dirty leaf has nothing to pass on, so repeated writes between reads are cheap; the
        // hook is skipped then as well.
        if (worldDirty && children.Count == 0) return;
        worldDirty = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
        OnPlacementChanged();
    }

    /// <summary>Hook for subclasses that derive data from the placement (rectangle layout).</summary>
    protected virtual void OnPlacementChanged() { }

    void Refresh()
    {
        if (!worldDirty) return;
        Matrix4x4 local = Matrix4x4.TRS(localPos, localRot, localScl);
        if (parentRef == null)
        {
            worldMatrix = local;
            worldRot = localRot;
        }
        else
        {
            // Reading the parent's matrix refreshes it first, so the recursion climbs until it
            // meets a clean ancestor or the root. Rotation is carried separately, which keeps
            // scale out of it.
            worldMatrix = parentRef.localToWorldMatrix * local;
            worldRot = Quaternion.Normalize(parentRef.rotation * localRot);
        }
        worldDirty = false;
    }
}
