using System.Runtime.ExceptionServices;
using Glowlane.Engine;

namespace Glowlane.App;

/// <summary>
/// Runs the content boot (<see cref="Program.Boot"/>: build list, first scene, its assets) on a worker thread while the
/// main thread opens the window, which takes most of the start-up and needs none of the content. The boot touches engine
/// state only and no GL; the window opened by <c>DesktopWindow.OpenDetached</c> touches none of that state (the text
/// metrics aside, which a text's cached layout follows), so the two share nothing but read-only files until
/// <see cref="Join"/>. After the boot the worker loads ahead the assets of the scene load the boot left for the end of the
/// first frame (the menu's backdrop), until Join asks it to stop. Join hands the engine's main thread back to its caller:
/// whatever the boot posted or awaited runs there, from the first frame on.
/// </summary>
internal sealed class BackgroundBoot
{
    // The main thread's stack size on Linux: content trees are read recursively.
    const int StackBytes = 8 * 1024 * 1024;

    readonly Thread thread;
    ExceptionDispatchInfo? failure;
    volatile bool stopping;

    BackgroundBoot(Action boot)
    {
        thread = new Thread(() =>
        {
            try
            {
                boot();
                SceneManager.PrefetchPendingLoad(() => !stopping);
            }
            catch (Exception e) { failure = ExceptionDispatchInfo.Capture(e); }
        }, StackBytes)
        {
            Name = "content boot",
            IsBackground = true,
        };
    }

    public static BackgroundBoot Start(Action boot)
    {
        var b = new BackgroundBoot(boot);
        b.thread.Start();
        return b;
    }

    /// <summary>
    /// Stops the loading ahead at its next asset, waits for the worker, rethrows what the boot threw, and makes the calling
    /// thread the engine's main thread again.
    /// </summary>
    public void Join()
    {
        Wait();
        EngineLoop.Initialize();
        failure?.Throw();
    }

    /// <summary>Stops the loading ahead and waits for the worker, dropping what the boot threw (the process is failing for another reason).</summary>
    public void Wait()
    {
        stopping = true;
        thread.Join();
    }
}
