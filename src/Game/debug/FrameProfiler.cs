/// <summary>
/// The profiler strip of the debug console: frames per second, frame time, bytes allocated on the main thread per
/// frame, and the draw calls and instances of the last rendered frame, published a few times a second.
/// </summary>
public sealed class FrameProfiler : Behaviour
{
    public const float PublishInterval = 0.25f;

    [NonSerialized] public readonly Cell<string> summary = new("");
    public float framesPerSecond { get; private set; }
    public float frameMilliseconds { get; private set; }
    public long bytesPerFrame { get; private set; }
    public int drawCalls { get; private set; }
    public int instances { get; private set; }

    long lastAllocated = -1;
    float windowTime;
    int windowFrames;

    /// <summary>
    /// Summaries made before, by what they show: a steady scene shows the same few again and again, and a new text
    /// each time would be the only allocation of its frames. Bounded: when full it starts over.
    /// </summary>
    readonly Dictionary<(int fps, int tenths, long bytes, int calls, int instances), string> made = new(MaxSummaries);
    const int MaxSummaries = 512;

    protected override void Update()
    {
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        if (lastAllocated >= 0) bytesPerFrame = allocated - lastAllocated;
        lastAllocated = allocated;
        float dt = Time.unscaledDeltaTime;
        frameMilliseconds = dt * 1000f;
        (drawCalls, instances) = CountDraws();
        windowTime += dt;
        windowFrames++;
        if (windowTime < PublishInterval) return;
        framesPerSecond = windowFrames / windowTime;
        windowTime = 0f;
        windowFrames = 0;
        var key = ((int)MathF.Round(framesPerSecond, MidpointRounding.AwayFromZero), (int)MathF.Round(frameMilliseconds * 10f, MidpointRounding.AwayFromZero), bytesPerFrame, drawCalls, instances);
        if (!made.TryGetValue(key, out string? text))
        {
            if (made.Count >= MaxSummaries) made.Clear();
            made[key] = text = Describe();
            // The text just made is the profiler's own cost, not the frame's.
            lastAllocated = GC.GetAllocatedBytesForCurrentThread();
        }
        summary.Value = text;
    }

    public string Describe() =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{framesPerSecond:0} fps  {frameMilliseconds:0.0} ms  {bytesPerFrame} B/frame  {drawCalls} draws  {instances} instances");

    /// <summary>Draw calls and instances of the frame last rendered, over every camera; what every renderer draws.</summary>
    public static (int drawCalls, int instances) CountDraws()
    {
        int calls = 0, count = 0;
        for (int c = 0; c < RenderFrame.cameraCount; c++)
        {
            CameraDrawList list = RenderFrame.GetList(c);
            calls += list.count;
            for (int i = 0; i < list.count; i++) count += list[i].count;
        }
        return (calls, count);
    }
}
