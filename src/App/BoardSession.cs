namespace Glowlane.App;

/// <summary>The online board on the command line: <c>--board URL --name NAME</c> for this run, and <c>--submit</c>,
/// which makes headless bot runs send their replays and wait until the board has scored them.</summary>
internal static class BoardSession
{
    /// <summary>How long a headless run waits at its end for the board to take its runs.</summary>
    static readonly TimeSpan SendLimit = TimeSpan.FromSeconds(120);

    /// <summary>Before the boot: picks the board and whether finished runs go to it (headless runs only with --submit).</summary>
    public static void Apply(AppOptions o)
    {
        if (o.board != null) OnlineBoard.UseForSession(o.board, o.boardName!);
        OnlineBoard.sendRuns = !o.headless || o.submit;
        if (o.submit && OnlineBoard.current == null)
            throw new ArgumentException("--submit needs a board: --board URL --name NAME, or one set in the settings screen");
        if (OnlineBoard.sendRuns) BoardSender.EnsureStarted();
    }

    /// <summary>At the end of a headless run with --submit: waits for the outbox to empty and prints each run the board
    /// scored; 1 when runs could not be sent in time (they stay in the outbox for the next start).</summary>
    public static int FinishHeadless(AppOptions o)
    {
        if (!o.submit || BoardSender.instance is not BoardSender sender) return 0;
        bool done = sender.WaitUntilSent(SendLimit);
        while (sender.sent.TryDequeue(out BoardSender.SentRun? r))
            Console.WriteLine($"board run={r.run} board={r.board} score={r.score} stars={r.stars} rank={r.rank}{(r.duplicate ? " duplicate" : "")}");
        if (done) return 0;
        Console.Error.WriteLine($"Glowlane: board: runs not sent in {SendLimit.TotalSeconds:0} s ({sender.lastProblem ?? "no answer"}); they wait in the outbox");
        return 1;
    }
}
