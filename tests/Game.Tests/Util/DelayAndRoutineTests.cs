/*
 * Checks the helpers that run code over time on a behaviour: a delayed action, a routine switched
 * by a cell, and stopping routines down a hierarchy. Time moves only through Frames, so each test
 * counts calls before and after a known number of frames.
 */
using System.Collections;

public sealed class DelayAndRoutineTests : GameTest
{
    sealed class Host : Behaviour { }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(-1f, true)]
    [InlineData(0.5f, false)]
    public void ExecuteWithDelayRunsAtOnceOrAfterGameTime(float delay, bool synchronous)
    {
        var host = new GameObject("host").AddComponent<Host>();
        Frames(1);
        int runs = 0;

        Routine? routine = host.ExecuteWithDelay(delay, () => runs++);

        // With zero or negative delay the action has already run inside the call, and no routine
        // is returned.
        Assert.Equal(synchronous, routine == null);
        Assert.Equal(synchronous ? 1 : 0, runs);
        if (synchronous) return;
        // 0.5 s is 30 frames at 60 per second; allow one frame either side for rounding of the clock.
        Frames(29);
        Assert.Equal(0, runs);
        Frames(2);
        Assert.Equal(1, runs);
        Frames(30);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void DelaysStandStillAtTimeScaleZero()
    {
        var host = new GameObject("host").AddComponent<Host>();
        int runs = 0;
        host.ExecuteWithDelay(0.1f, () => runs++);
        Time.timeScale = 0f;
        Frames(30);
        Assert.Equal(0, runs);
        Time.timeScale = 1f;
        // Ten frames are about 0.17 s, enough for the 0.1 s delay, of which the 30 frames at scale
        // zero used nothing.
        Frames(10);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void RoutineRunsWhileTheCellIsTrue()
    {
        var host = new GameObject("host").AddComponent<Host>();
        var on = new Cell<bool>(true);
        int ticks = 0, started = 0;
        IEnumerator Count()
        {
            started++;
            while (true) { ticks++; yield return null; }
        }

        // The method itself is passed, not an enumerator, so turning the cell on again can begin a
        // fresh run and raise started to 2.
        host.RunRoutineWhile(Count, on);
        Frames(3);
        on.Value = false;
        // Read before another frame runs, so even one late tick would show.
        int atStop = ticks;
        Frames(3);
        Assert.Equal(atStop, ticks);

        on.Value = true;
        Frames(2);
        Assert.Equal(2, started);
        Assert.True(ticks > atStop);
    }

    [Fact]
    public void StopAllRoutinesRecursivelyReachesInactiveChildren()
    {
        var root = new GameObject("root");
        var a = root.AddComponent<Host>();
        var childGo = new GameObject("child");
        childGo.transform.SetParent(root.transform, false);
        var b = childGo.AddComponent<Host>();
        int ticks = 0;
        IEnumerator Tick() { while (true) { ticks++; yield return null; } }
        Routine ra = a.StartRoutine(Tick()), rb = b.StartRoutine(Tick());

        root.StopAllRoutinesRecursively();

        // No frame has run since the call, so the routines must be stopped by the time it returns.
        Assert.False(ra.isRunning);
        Assert.False(rb.isRunning);
    }
}
