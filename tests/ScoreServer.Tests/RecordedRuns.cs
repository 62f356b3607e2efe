using Glowlane.Engine;
using Glowlane.Engine.Reactive;

namespace Glowlane.ScoreServer.Tests;

/// <summary>Real replays: the game's bot plays a level headless in this process and the replay the game wrote is kept.</summary>
public static class RecordedRuns
{
    public sealed record Run(byte[] bytes, int score, int stars, string scene, int level);

    static readonly Dictionary<(float, int, string), Run> made = [];

    /// <summary>A level of <paramref name="scene"/> played by the bot (cached per arguments for the test run).</summary>
    public static Run Play(float missRate, int seed, string scene)
    {
        lock (made)
        {
            if (made.TryGetValue((missRate, seed, scene), out Run? run)) return run;
            using var runtime = new IsolatedRuntime("glowlane-score-run-");
            try
            {
                GameController.config = null!;
                SeededRandom.ReseedShared(seed);
                Resources.root = Path.Combine(Application.dataPath, "Resources");
                var runner = new HeadlessRunner(540, 960);
                EngineLoop.renderer = new HeadlessRenderer();
                GameBoot.Start(null);
                runner.Run(2);
                MainMenu menu = EngineObject.FindObjectOfType<MainMenu>()!;
                Input.inputSource = new AutoplayBot(missRate, seed, scene);
                if (!runner.RunUntil(() => menu.played.Count > 0, 60 * 60 * 15)) throw new InvalidOperationException("the bot's level did not finish");
                PlayedLevel played = menu.played[0];
                run = new Run(File.ReadAllBytes(played.replay!), played.result.scoreCount, played.result.starCount,
                    played.identity.scene.ToLowerInvariant(), played.identity.level);
            }
            finally
            {
                GameController.config = null!;
                Records.Unload();
                GameTools.SettingsDB.Unload();
            }
            made[(missRate, seed, scene)] = run;
            return run;
        }
    }

    /// <summary>The replay with <paramref name="change"/> made to it, written back as the game would (checksum and all).</summary>
    public static byte[] Edit(byte[] bytes, Action<Replay> change)
    {
        Replay r = Replay.FromBytes(bytes);
        change(r);
        return r.ToBytes();
    }

    /// <summary>The replay's step inputs, changed step by step and encoded again.</summary>
    public static byte[] EditInput(byte[] bytes, Func<int, StepInput, StepInput?> change) => Edit(bytes, r =>
    {
        var w = new TouchStreamWriter();
        TouchStreamReader reader = r.ReadInput();
        int i = 0;
        while (reader.TryNext(out StepInput s))
            if (change(i++, s) is StepInput kept) w.Append(kept);
        r.input = w.ToArray();
        r.steps = w.steps;
    });
}
