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
        int i = tickers.IndexOf(ticker);
        if (i >= 0)
        {
            tickers.RemoveAt(i);
            if (i <= ticking) ticking--;
            return;
        }
        added.Remove(ticker);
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
