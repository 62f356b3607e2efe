namespace Glowlane.Engine.Tests.Reactive;

/// <summary>Fresh time and tickers per test; frames are driven by hand, without the rest of the engine loop.</summary>
public abstract class FrameTest : IDisposable
{
    protected FrameTest()
    {
        Time.Reset();
        FrameTickers.Clear();
    }

    protected static void Frame(float dt = 0.1f)
    {
        Time.BeginFrame(dt);
        FrameTickers.TickAll(Time.deltaTime, Time.unscaledDeltaTime);
    }

    protected static void Frames(int n, float dt = 0.1f)
    {
        for (int i = 0; i < n; i++) Frame(dt);
    }

    public virtual void Dispose()
    {
        Time.Reset();
        FrameTickers.Clear();
        GC.SuppressFinalize(this);
    }
}
