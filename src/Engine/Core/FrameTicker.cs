namespace Glowlane.Engine;

/// <summary>Something the frame driver advances once per frame, before behaviour updates.</summary>
public interface IFrameTicker
{
    void Tick(float deltaTime, float unscaledDeltaTime);
}

/// <summary>
/// Registry of per-frame tickers (eased cells, sine cells, delayed streams, tweens).
/// Registration during a tick takes effect from the next frame; removal at once.
/// </summary>
public static class FrameTickers
{
    static readonly List<IFrameTicker> tickers = new(64);
    static readonly List<IFrameTicker> added = new(16);
    static int ticking = -1;

    public static int count => tickers.Count + added.Count;

    public static void Add(IFrameTicker ticker)
    {
        if (ticking >= 0) added.Add(ticker);
        else tickers.Add(ticker);
    }

    public static void Remove(IFrameTicker ticker)
    {
        int i = IndexOf(tickers, ticker);
        if (i >= 0)
        {
            tickers.RemoveAt(i);
            if (i <= ticking) ticking--;
            return;
        }
        i = IndexOf(added, ticker);
        if (i >= 0) added.RemoveAt(i);
    }

    // By reference: List.IndexOf on an interface type makes its equality comparer on first use, which would
    // allocate in the frame where the first ticker stops.
    static int IndexOf(List<IFrameTicker> list, IFrameTicker ticker)
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], ticker)) return i;
        return -1;
    }

    internal static void TickAll(float dt, float unscaledDt)
    {
        for (ticking = 0; ticking < tickers.Count; ticking++)
        {
            try { tickers[ticking].Tick(dt, unscaledDt); }
            catch (Exception e) { Debug.LogException(e); }
        }
        ticking = -1;
        if (added.Count > 0)
        {
            tickers.AddRange(added);
            added.Clear();
        }
    }

    internal static void Clear()
    {
        tickers.Clear();
        added.Clear();
    }
}
