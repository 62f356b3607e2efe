namespace Glowlane.Engine;

/// <summary>
/// Behaviours to call each frame, in registration order. Removal during a walk leaves a hole
/// that is closed after the walk, so the walk never allocates and never skips.
/// </summary>
internal sealed class BehaviourList
{
    Behaviour?[] items = new Behaviour?[256];
    int count, holes, walking;

    public int Count => count - holes;

    public int Add(Behaviour b)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count] = b;
        return count++;
    }

    public void Remove(int slot)
    {
        if (slot < 0 || slot >= count) return;
        items[slot] = null;
        holes++;
        if (walking == 0) Compact();
    }

    /// <summary>Calls <paramref name="call"/> on each behaviour registered when the walk began.</summary>
    public void Walk(Action<Behaviour> call, Func<Behaviour, bool> ready)
    {
        walking++;
        int n = count;
        for (int i = 0; i < n; i++)
        {
            Behaviour? b = items[i];
            if (b == null || !ready(b)) continue;
            try { call(b); }
            catch (Exception e) { Debug.LogException(e); }
        }
        walking--;
        if (walking == 0 && holes > 0) Compact();
    }

    public void Clear()
    {
        Array.Clear(items, 0, count);
        count = holes = 0;
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            Behaviour? b = items[r];
            if (b == null) continue;
            if (w != r) { items[w] = b; SetSlot(b, w); }
            w++;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }

    Action<Behaviour, int> SetSlot = static (_, _) => { };

    public BehaviourList(Action<Behaviour, int> setSlot) { SetSlot = setSlot; }
}
