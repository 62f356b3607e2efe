namespace Glowlane.Engine.UI;

/// <summary>
/// Listener list of a UI event. Listeners added while it fires are first called next time;
/// listeners removed while it fires are not called any more. A failing listener is logged and
/// the others still run.
/// </summary>
public abstract class UiEventBase<TDelegate> where TDelegate : Delegate
{
    readonly List<TDelegate?> listeners = new(2);
    int firing;
    bool holes;

    public int listenerCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < listeners.Count; i++) if (listeners[i] != null) n++;
            return n;
        }
    }

    public void AddListener(TDelegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    /// <summary>Removes one registration of <paramref name="listener"/>; false when it was not registered.</summary>
    public bool RemoveListener(TDelegate listener)
    {
        for (int i = listeners.Count - 1; i >= 0; i--)
        {
            if (listeners[i] == null || !listeners[i]!.Equals(listener)) continue;
            if (firing > 0) { listeners[i] = null; holes = true; }
            else listeners.RemoveAt(i);
            return true;
        }
        return false;
    }

    public void RemoveAllListeners()
    {
        if (firing > 0)
        {
            for (int i = 0; i < listeners.Count; i++) listeners[i] = null;
            holes = true;
        }
        else listeners.Clear();
    }

    /// <summary>Calls <paramref name="call"/> for each listener registered when firing began.</summary>
    protected void Fire<TArg>(TArg arg, Action<TDelegate, TArg> call)
    {
        int n = listeners.Count;
        firing++;
        try
        {
            for (int i = 0; i < n && i < listeners.Count; i++)
            {
                TDelegate? l = listeners[i];
                if (l == null) continue;
                try { call(l, arg); }
                catch (Exception e) { Debug.LogException(e); }
            }
        }
        finally
        {
            if (--firing == 0 && holes)
            {
                listeners.RemoveAll(static l => l == null);
                holes = false;
            }
        }
    }
}
