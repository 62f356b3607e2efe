using System.Globalization;
using System.Text;
using System.Text.Json;
using GameTools.I18n;
using Glowlane.Engine.UI;

/// <summary>
/// The online board beside the local top 10 on the records screen (template <c>UI/GlobalBoard</c>, placed in the
/// screen's <see cref="RecordsScreen.globalBoard"/> area): the board's leaders for the table shown and the player's
/// own rank. The board is asked on a worker thread; the screen shows "asking" until the answer comes, and the frame
/// never waits on it.
/// </summary>
public sealed class GlobalBoardView : ConnectableObject
{
    public const string TemplatePath = "UI/GlobalBoard";
    /// <summary>Leaders shown.</summary>
    public const int Leaders = 3;

    public Text? heading;
    public Text? leaders;
    public Text? rank;

    [NonSerialized] Task<BoardClient.Answer>? pending;
    [NonSerialized] CancellationTokenSource? asking;
    [NonSerialized] string? shownPath;
    /// <summary>The last answer shown (kept to write it again in another language).</summary>
    [NonSerialized] BoardClient.Answer? last;

    /// <summary>The view in <paramref name="screen"/>'s board area, made from its template on first use; null when the screen has no such area.</summary>
    public static GlobalBoardView? On(RecordsScreen screen)
    {
        if (screen.globalBoard == null) return null;
        GlobalBoardView? view = screen.globalBoard.GetComponentInChildren<GlobalBoardView>(true);
        if (view != null) return view;
        GlobalBoardView? template = Resources.Load<GlobalBoardView>(TemplatePath);
        if (template == null)
        {
            Debug.LogError($"The template \"{TemplatePath}\" is missing; no online board on the records screen");
            return null;
        }
        return Instantiate(template, screen.globalBoard);
    }

    /// <summary>The board's address for a records table: "boards/city/3" or "boards/daily/2027-01-03".</summary>
    public static string PathOf(RecordKey key) => key.isDaily
        ? "boards/daily/" + RunRecord.DateText(key.daily)
        : string.Create(CultureInfo.InvariantCulture, $"boards/{key.scene.ToLowerInvariant()}/{key.level}");

    /// <summary>Shows the board of <paramref name="key"/>: asks the board unless the same table's answer is shown.</summary>
    public void Show(RecordKey key)
    {
        if (heading != null) heading.text = I18nService.Get(TextKeys.RecordsBoard) ?? "";
        string path = PathOf(key);
        if (OnlineBoard.current is not var (url, name))
        {
            Cancel();
            shownPath = null;
            SetLines(I18nService.Get(TextKeys.RecordsBoardOff) ?? "", "");
            return;
        }
        if (path == shownPath && (pending != null || last != null))
        {
            if (last is BoardClient.Answer a) ShowAnswer(a);
            return;
        }
        Cancel();
        shownPath = path;
        last = null;
        SetLines(I18nService.Get(TextKeys.RecordsBoardAsking) ?? "", "");
        string? token = OnlineBoard.Account(url, name)?.token;
        var cts = asking = new CancellationTokenSource(BoardClient.Timeout);
        pending = Task.Run(async () =>
        {
            using var client = new BoardClient(url);
            return await client.BoardAsync(path, token, cts.Token).ConfigureAwait(false);
        });
    }

    protected override void Update()
    {
        if (pending is not { IsCompleted: true } done) return;
        pending = null;
        BoardClient.Answer answer = done.IsCompletedSuccessfully ? done.Result : new BoardClient.Answer(0, default, "no answer", true, null);
        last = answer;
        ShowAnswer(answer);
    }

    /// <summary>Writes what the board answered: its leaders and the player's rank, or why there is nothing to show.</summary>
    public void ShowAnswer(BoardClient.Answer answer)
    {
        if (!answer.ok || answer.body.ValueKind != JsonValueKind.Object)
        {
            SetLines(I18nService.Get(TextKeys.RecordsBoardUnreachable) ?? "", "");
            return;
        }
        JsonElement b = answer.body;
        var lines = new StringBuilder();
        int n = 0;
        if (b.TryGetProperty("entries", out JsonElement entries) && entries.ValueKind == JsonValueKind.Array)
            foreach (JsonElement e in entries.EnumerateArray())
            {
                if (n++ == Leaders) break;
                if (lines.Length > 0) lines.Append('\n');
                lines.Append(Entry(e));
            }
        if (n == 0) lines.Append(I18nService.Get(TextKeys.RecordsBoardEmpty) ?? "");
        long total = b.TryGetProperty("total", out JsonElement t) && t.ValueKind == JsonValueKind.Number ? t.GetInt64() : 0;
        string mine = b.TryGetProperty("player", out JsonElement p) && p.ValueKind == JsonValueKind.Object
            ? string.Format(CultureInfo.InvariantCulture, I18nService.Get(TextKeys.RecordsBoardRank) ?? "{0} / {1}", Number(p, "rank"), total)
            : I18nService.Get(TextKeys.RecordsBoardUnranked) ?? "";
        SetLines(lines.ToString(), mine);
    }

    static string Entry(JsonElement e)
    {
        string name = e.TryGetProperty("name", out JsonElement n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "?";
        if (name.Length > 24) name = name[..24];
        int stars = (int)Math.Clamp(Number(e, "stars"), 0, 3);
        // The score as the local table above writes it ("9 040", "9,040").
        string score = DisplayNumbers.Whole((int)Math.Clamp(Number(e, "score"), 0, int.MaxValue));
        return string.Create(CultureInfo.InvariantCulture, $"{Number(e, "rank")}.  {name}   {score}  {new string('\u2605', stars)}");
    }

    static long Number(JsonElement e, string field) =>
        e.TryGetProperty(field, out JsonElement v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long x) ? x : 0;

    void SetLines(string board, string own)
    {
        if (leaders != null) leaders.text = board;
        if (rank != null) rank.text = own;
    }

    void Cancel()
    {
        asking?.Cancel();
        asking = null;
        pending = null;
    }

    protected override void OnDestroy()
    {
        Cancel();
        base.OnDestroy();
    }
}
