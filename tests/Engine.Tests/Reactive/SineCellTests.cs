/*
 * Steps a SineCell through 30 frames against offset + |sin(t * speed)| * scale, which here swings
 * between 1 and 1.5. Pausing game time must hold the value, and disconnecting the sink must
 * release the ticker.
 */
using Glowlane.Engine.Reactive;

namespace Glowlane.Engine.Tests.Reactive;

public class SineCellTests : FrameTest
{
    [Fact]
    public void FollowsTheAbsoluteSineOfGameTime()
    {
        var sink = new Connections();
        var cell = new SineCell(offset: 1f, speed: 2f, scale: 0.5f, sink);
        Assert.Equal(1f, cell.Value);
        float t = 0f;
        for (int i = 0; i < 30; i++)
        {
            Frame(0.1f);
            t += 0.1f;
            Assert.Equal(1f + MathF.Abs(MathF.Sin(t * 2f)) * 0.5f, cell.Value, 5);
        }
        Time.timeScale = 0f;
        float paused = cell.Value;
        Frames(3);
        Assert.Equal(paused, cell.Value);
        sink.DisconnectAll();
        Assert.Equal(0, FrameTickers.count);
    }
}
