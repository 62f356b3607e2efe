namespace Glowlane.Engine;

/// <summary>
/// Something drawn from its object's transform with material slots. <see cref="material"/> and
/// <see cref="materials"/> make private per-renderer copies on first access; the shared ones stay untouched.
/// </summary>
public abstract class Renderer : Component
{
    internal static readonly List<Renderer> all = new(256);

    [SerializeField] Material?[] slots = Array.Empty<Material?>();
    [SerializeField] bool enabledFlag = true;
    [NonSerialized] bool[] privateSlot = Array.Empty<bool>();
    [NonSerialized] MaterialPropertyBlock? block;
    [NonSerialized] internal int registryIndex = -1;

    public ShadowCastingMode shadowCastingMode = ShadowCastingMode.On;
    public bool receiveShadows = true;

    public bool enabled { get => enabledFlag; set => enabledFlag = value; }

    /// <summary>Enabled, on an active object of a loaded scene (templates never draw).</summary>
    public bool isVisible => enabledFlag && !destroyed && gameObject.scene != null && gameObject.activeInHierarchy;

    public int layer => gameObject.layer;

    public Material? sharedMaterial
    {
        get => slots.Length > 0 ? slots[0] : null;
        set
        {
            if (slots.Length == 0) Resize(1);
            if (privateSlot.Length != slots.Length) Array.Resize(ref privateSlot, slots.Length);
            slots[0] = value;
            privateSlot[0] = false;
        }
    }

    /// <summary>A copy of the slot array; assign an array to replace all slots.</summary>
    public Material?[] sharedMaterials
    {
        get => (Material?[])slots.Clone();
        set
        {
            slots = (Material?[])(value ?? Array.Empty<Material?>()).Clone();
            privateSlot = new bool[slots.Length];
        }
    }

    public int materialCount => slots.Length;

    /// <summary>Slot <paramref name="i"/> as it will be drawn (shared or private), without making a copy.</summary>
    public Material? GetSharedMaterial(int i) => (uint)i < (uint)slots.Length ? slots[i] : null;

    /// <summary>This renderer's own copy of slot 0, made on first access.</summary>
    public Material? material
    {
        get => MakePrivate(0);
        set
        {
            sharedMaterial = value;
            if (slots.Length > 0) privateSlot[0] = value != null;
        }
    }

    /// <summary>Private copies of every slot (made on first access).</summary>
    public Material?[] materials
    {
        get
        {
            for (int i = 0; i < slots.Length; i++) MakePrivate(i);
            return (Material?[])slots.Clone();
        }
        set
        {
            sharedMaterials = value;
            for (int i = 0; i < slots.Length; i++) privateSlot[i] = slots[i] != null;
        }
    }

    Material? MakePrivate(int i)
    {
        if (i >= slots.Length) return null;
        if (privateSlot.Length != slots.Length) Array.Resize(ref privateSlot, slots.Length);
        Material? shared = slots[i];
        if (shared == null || privateSlot[i]) return shared;
        var copy = new Material(shared) { name = shared.name + " (Instance)" };
        slots[i] = copy;
        privateSlot[i] = true;
        return copy;
    }

    void Resize(int n)
    {
        Array.Resize(ref slots, n);
        Array.Resize(ref privateSlot, n);
    }

    /// <summary>Copies the block's values into this renderer (null clears them).</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? properties)
    {
        if (properties == null || properties.isEmpty) { block?.Clear(); return; }
        block ??= new MaterialPropertyBlock();
        block.sheet.CopyFrom(properties.sheet);
    }

    /// <summary>Copies this renderer's block values into <paramref name="dest"/>.</summary>
    public void GetPropertyBlock(MaterialPropertyBlock dest)
    {
        if (block == null) dest.Clear();
        else dest.sheet.CopyFrom(block.sheet);
    }

    public bool HasPropertyBlock() => block != null && !block.isEmpty;

    internal MaterialPropertyBlock? propertyBlock => block != null && !block.isEmpty ? block : null;

    /// <summary>World-space box around what this renderer draws.</summary>
    public virtual Bounds bounds => new(transform.position, Vector3.zero);

    internal override void OnAttached()
    {
        registryIndex = all.Count;
        all.Add(this);
    }

    internal override void OnDestroyedInternal() => Unregister(this);

    internal static void Unregister(Renderer r)
    {
        int i = r.registryIndex;
        if (i < 0 || i >= all.Count || all[i] != r) return;
        Renderer last = all[^1];
        all[i] = last;
        last.registryIndex = i;
        all.RemoveAt(all.Count - 1);
        r.registryIndex = -1;
    }

    /// <summary>Adds this renderer's draws for one camera; called once per camera per frame.</summary>
    internal abstract void AddDraws(CameraDrawList list);
}
