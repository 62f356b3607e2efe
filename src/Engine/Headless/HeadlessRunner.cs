namespace Glowlane.Engine;

/// <summary>
/// Drives the runtime without a window: fixed-step frames, scripted input and a renderer that
/// only counts what it was asked to draw. The base of game-level tests and benchmarks.
/// </summary>
public sealed class HeadlessRunner
{
    public HeadlessRunner(int width = 540, int height = 960, float step = 1f / 60f)
    {
        this.step = step;
        Screen.SetSize(width, height);
        input = new ScriptedInput();
        Input.inputSource = input;
        EngineLoop.Initialize();
    }

    public float step { get; set; }
    public ScriptedInput input { get; }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++) EngineLoop.RunFrame(step);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; false when <paramref name="maxFrames"/> ran out first.</summary>
    public bool RunUntil(Func<bool> done, int maxFrames) => EngineLoop.RunUntil(done, maxFrames, step);
}
