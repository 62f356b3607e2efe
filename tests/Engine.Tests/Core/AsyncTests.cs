/*
 * Checks when and on which thread awaited tasks and routines resume, with frames stepped by hand
 * so that each resume has an exact frame number. `EngineLoop.Initialize` runs on the thread that
 * is to own the loop before the async work starts. Code then runs up to its first wait at once,
 * and later parts run only while `Frames` or `RunFrame` is pumping.
 */
using System.Collections;

namespace Glowlane.Engine.Tests.Core;

public sealed class AsyncTests : EngineTest
{
    /// <summary>
    /// Routines belong to a behaviour, so this empty one exists only to own them.
    /// </summary>
    sealed class Host : Behaviour { }

    static Host NewHost() => new GameObject("host").AddComponent<Host>();

    [Fact]
    public void Awaited_next_frame_resumes_on_the_main_thread_one_frame_later()
    {
        EngineLoop.Initialize();
        int thread = Environment.CurrentManagedThreadId;
        var frames = new List<int>();
        var threads = new List<int>();

        async Task Run()
        {
            for (int i = 0; i < 3; i++)
            {
                await Frame.NextFrame();
                frames.Add(Time.frameCount);
                threads.Add(Environment.CurrentManagedThreadId);
            }
        }

        // Runs synchronously to the first await while the frame count is 0. Each later frame
        // resumes it once, giving 1, 2 and 3, and five frames leave two to spare.
        Task t = Run();
        Frames(5);
        Assert.True(t.IsCompletedSuccessfully);
        Assert.Equal(new[] { 1, 2, 3 }, frames);
        Assert.All(threads, id => Assert.Equal(thread, id));
    }

    [Fact]
    public void Work_a_boot_thread_awaited_resumes_on_the_thread_that_initialises_the_loop_in_its_first_frame()
    {
        // The game boots its content on a worker while the window opens, then hands the loop back to the main thread.
        var threads = new List<int>();
        var frames = new List<int>();
        bool completedDuringBoot = false;

        async Task Awake()
        {
            await Frame.NextFrame();
            threads.Add(Environment.CurrentManagedThreadId);
            frames.Add(Time.frameCount);
        }

        Task? awake = null;
        var boot = new Thread(() =>
        {
            EngineLoop.Initialize();
            awake = Awake();
            // Read on the worker right after the call, to prove that the await suspended rather
            // than finishing on the boot thread.
            completedDuringBoot = awake.IsCompleted;
        });
        boot.Start();
        // The worker must have ended before the loop changes hands. Joining also makes its writes
        // to the captured variables visible here.
        boot.Join();
        // The second call makes this thread the owner of the loop, and the await left pending by
        // the worker must move over with it.
        EngineLoop.Initialize();
        int main = Environment.CurrentManagedThreadId;
        Frames(2);

        Assert.False(completedDuringBoot);
        Assert.True(awake!.IsCompletedSuccessfully);
        Assert.Equal([main], threads);
        Assert.Equal([1], frames);
    }

    [Fact]
    public void Continuation_from_another_thread_runs_on_the_main_thread()
    {
        EngineLoop.Initialize();
        int thread = Environment.CurrentManagedThreadId;
        int resumedOn = -1;

        async Task Run()
        {
            // The sleep keeps the task unfinished when it is awaited. A task already complete
            // would continue on the same thread and prove nothing.
            await Task.Run(() => Thread.Sleep(5));
            resumedOn = Environment.CurrentManagedThreadId;
        }

        Task t = Run();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The worker finishes in real time, so the number of frames needed is unknown. The
        // five-second limit turns a lost continuation into a failed assertion instead of a hang.
        while (!t.IsCompleted && clock.ElapsedMilliseconds < 5000)
        {
            EngineLoop.RunFrame(1f / 60f);
            Thread.Sleep(1);
        }
        Assert.True(t.IsCompletedSuccessfully);
        Assert.Equal(thread, resumedOn);
    }

    [Fact]
    public void Game_time_delay_and_wait_for_seconds_stop_while_the_time_scale_is_0()
    {
        EngineLoop.Initialize();
        bool delayed = false, routined = false;

        async Task Wait() { await Frame.Delay(0.5f); delayed = true; }
        IEnumerator Routine() { yield return new WaitForSeconds(0.5f); routined = true; }

        Task t = Wait();
        NewHost().StartRoutine(Routine());
        Frames(15); // 0.25 s
        Time.timeScale = 0f;
        // Two seconds' worth of frames, far more than the quarter second still to wait, so a wait
        // that used unscaled time would end here.
        Frames(120);
        Assert.False(delayed);
        Assert.False(routined);
        Time.timeScale = 1f;
        // 15 + 16 frames make 31/60 s, about 0.517 s. Thirty frames would land on 0.5 s exactly,
        // where rounding could decide the result.
        Frames(16);
        Assert.True(delayed);
        Assert.True(routined);
        Assert.True(t.IsCompletedSuccessfully);
    }

    [Fact]
    public void Routine_runs_to_its_first_yield_at_once_then_follows_its_waits()
    {
        var log = new List<string>();
        bool go = false;

        IEnumerator Inner()
        {
            log.Add($"inner@{Time.frameCount}");
            yield return null;
        }

        IEnumerator Body()
        {
            log.Add($"start@{Time.frameCount}");
            yield return null;
            log.Add($"next@{Time.frameCount}");
            // A nested routine starts in the same frame, and when it ends the outer one goes on in
            // that frame too: inner starts at 1, and both its end and the outer step fall in 2.
            yield return Inner();
            log.Add($"after-inner@{Time.frameCount}");
            yield return new WaitUntil(() => go);
            log.Add($"condition@{Time.frameCount}");
            yield return WaitForEndOfFrame.instance;
            log.Add($"end-of-frame@{Time.frameCount}");
        }

        var host = NewHost();
        Routine r = host.StartRoutine(Body());
        Assert.Equal(new[] { "start@0" }, log);
        Frames(4);
        // Frames 3 and 4 have already polled the condition as false, so it is first seen true in
        // frame 5. The end-of-frame wait then resumes within frame 5 as well.
        go = true;
        Frames(2);
        Assert.False(r.isRunning);
        Assert.Equal(new[] { "start@0", "next@1", "inner@1", "after-inner@2", "condition@5", "end-of-frame@5" }, log);
    }

    [Fact]
    public void Routines_stop_with_their_behaviour()
    {
        int ticks = 0;
        // It never ends by itself, so only a stop from outside can make `isRunning` false.
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }

        var a = NewHost();
        var b = NewHost();
        Routine ra = a.StartRoutine(Forever());
        Routine rb = b.StartRoutine(Forever());
        Frames(2);
        a.StopRoutine(ra);
        // Deactivating the owner's object must end its routine just as the explicit stop does for
        // the other host.
        b.gameObject.SetActive(false);
        int before = ticks;
        Frames(3);
        Assert.Equal(before, ticks);
        Assert.False(ra.isRunning);
        Assert.False(rb.isRunning);
    }
}
