namespace Glowlane.Engine.Reactive;

/// <summary>
/// offset + |sin(t × speed)| × scale, t the seconds of game time since creation, advanced once per frame.
/// Dispose it (or give it a sink) to stop it.
/// </summary>
public sealed class SineCell : CellBase<float>, IFrameTicker, IDisposable
{
    readonly float offset, speed, scale;
    float time, value;
    bool ticking;

    public SineCell(float offset, float speed, float scale, IConnectionSink? sink = null)
    {
        this.offset = offset;
        this.speed = speed;
        this.scale = scale;
        value = offset;
        ticking = true;
        FrameTickers.Add(this);
        sink?.AddConnection(this);
    }

    public float Value => value;

    protected override float GetValue() => value;

    public void Tick(float deltaTime, float unscaledDeltaTime)
    {
        time += deltaTime;
        float v = offset + MathF.Abs(MathF.Sin(time * speed)) * scale;
        if (v == value) return;
        value = v;
        Notify(v);
    }

    public void Dispose()
    {
        if (!ticking) return;
        ticking = false;
        FrameTickers.Remove(this);
    }
}
