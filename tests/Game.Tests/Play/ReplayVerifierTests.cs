/// <summary>
/// Checking a submitted replay as a score server would: headless, with the game's own code and its own tuning, from
/// several threads at once (they take turns); a replay that claims another result than its input gives is caught.
/// </summary>
public sealed class ReplayVerifierTests : GameTest
{
    [Fact]
    public void ARunIsConfirmedAndAClaimItsInputDoesNotGiveIsCaughtFromTwoThreads()
    {
        SeededRandom.ReseedShared(11);
        Resources.root = Path.Combine(Application.dataPath, "Resources");
        var runner = new HeadlessRunner(540, 960);
        EngineLoop.renderer = new HeadlessRenderer();
        GameBoot.Start(null);
        runner.Run(2);
        MainMenu menu = EngineObject.FindObjectOfType<MainMenu>()!;
        // The shipped tuning, as the server has it; a shorter level would be another tuning.
        GameController.config.sectionCount = Config.Load()!.sectionCount;
        var bot = new AutoplayBot(0.2f, 6, "Glacier");
        Input.inputSource = bot;
        Assert.True(runner.RunUntil(() => menu.played.Count > 0, 60000));
        PlayedLevel played = menu.played[0];
        byte[] bytes = File.ReadAllBytes(played.replay!);

        Replay claim = Replay.FromBytes(bytes);
        claim.result.scoreCount += 500;
        byte[] inflated = claim.ToBytes();
        ReplayOutcome? honest = null, cheat = null;
        var threads = new[] { new Thread(() => honest = ReplayVerifier.Verify(bytes)), new Thread(() => cheat = ReplayVerifier.Verify(inflated)) };
        foreach (Thread t in threads) t.Start();
        foreach (Thread t in threads) Assert.True(t.Join(TimeSpan.FromMinutes(3)), "a check did not end");

        Assert.True(honest!.matched, honest.error ?? honest.mismatch);
        Assert.Equal(played.Line().Replace($"replay={played.replay}", "replay=-"), honest.level!.Value.Line());
        Assert.False(cheat!.matched);
        Assert.Contains("did not play as recorded", cheat.mismatch);
        // What the game's code reached, not what the file claimed.
        Assert.Equal(played.result.scoreCount, cheat.level!.Value.result.scoreCount);

        Assert.Contains("cut short", ReplayVerifier.Verify(bytes[..100]).error);
    }
}
