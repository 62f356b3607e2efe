using System.Text.Json;

/// <summary>
/// The opt-in online board: the board's address and the display name the player chose (off until both are set), and
/// the account each board gave this device (its player id and secret token). Kept in the file "online_board" of the
/// persistent data folder, written atomically and readable by the user only; the token appears in no log.
/// A damaged file is set aside and the board is off, as if never set.
/// </summary>
public static class OnlineBoard
{
    public const string FileName = "online_board";
    public const int MaxNameLength = 24;
    const int MaxFileBytes = 64 * 1024;

    /// <summary>Whether finished runs go to the board at all (off for headless runs unless asked for).</summary>
    public static volatile bool sendRuns = true;

    static readonly object gate = new();
    static OnlineBoardFile? loaded;
    /// <summary>The file <see cref="loaded"/> came from: a new persistent folder (a new runtime) reads its own.</summary>
    static string? loadedFrom;

    /// <summary>Address and name for this run only (the command line); null: the stored settings.</summary>
    static (Uri url, string name)? session;

    static string path => Path.Combine(Application.persistentDataPath, FileName);

    /// <summary>The board and name in use, or null when the board is off.</summary>
    public static (Uri url, string name)? current
    {
        get
        {
            lock (gate)
            {
                if (session != null) return session;
                OnlineBoardFile f = File();
                return f.url != null && f.name != null && ParseUrl(f.url, out Uri? u, out _) ? (u!, f.name) : null;
            }
        }
    }

    /// <summary>The stored settings as the settings screen shows them ("" when unset).</summary>
    public static (string url, string name) stored
    {
        get { lock (gate) { OnlineBoardFile f = File(); return (f.url ?? "", f.name ?? ""); } }
    }

    /// <summary>Stores the board's address and the display name; empty turns the board off. Returns the error for the player, or null.</summary>
    public static string? Store(string url, string name)
    {
        url = url.Trim();
        name = name.Trim();
        if (url.Length == 0 || name.Length == 0)
        {
            Update(f => f with { url = null, name = null });
            return url.Length == 0 && name.Length == 0 ? null : "the board needs both an address and a name";
        }
        if (!ParseUrl(url, out _, out string? why)) return why;
        if (!ValidName(name, out why)) return why;
        Update(f => f with { url = url, name = name });
        return null;
    }

    /// <summary>Uses this board and name for this run (from the command line) without storing them; throws <see cref="ArgumentException"/> on bad input.</summary>
    public static void UseForSession(string url, string name)
    {
        if (!ParseUrl(url, out Uri? u, out string? why)) throw new ArgumentException($"--board: {why}");
        if (!ValidName(name.Trim(), out why)) throw new ArgumentException($"--name: {why}");
        lock (gate) session = (u!, name.Trim());
    }

    /// <summary>Forgets the session's board and what was read from disk (tests, a new runtime).</summary>
    public static void Reset()
    {
        lock (gate)
        {
            session = null;
            loaded = null;
        }
    }

    /// <summary>The account this device holds on <paramref name="board"/> under <paramref name="name"/>, or null.</summary>
    public static BoardAccount? Account(Uri board, string name)
    {
        lock (gate) return File().accounts?.FirstOrDefault(a => a.url == board.AbsoluteUri && a.name == name);
    }

    public static void KeepAccount(BoardAccount account) =>
        Update(f => f with { accounts = [.. (f.accounts ?? []).Where(a => a.url != account.url || a.name != account.name), account] });

    public static void ForgetAccount(Uri board, string name) =>
        Update(f => f with { accounts = [.. (f.accounts ?? []).Where(a => a.url != board.AbsoluteUri || a.name != name)] });

    public static bool ParseUrl(string text, out Uri? url, out string? error)
    {
        error = null;
        if (text.Length <= 2000 && Uri.TryCreate(text.EndsWith('/') ? text : text + "/", UriKind.Absolute, out url)
            && url.Scheme is "http" or "https" && url.Query.Length == 0 && url.Fragment.Length == 0)
            return true;
        url = null;
        error = $"the board's address must be an http:// or https:// address, got \"{(text.Length > 80 ? text[..80] + "..." : text)}\"";
        return false;
    }

    public static bool ValidName(string name, out string? error)
    {
        error = name.Length is >= 2 and <= MaxNameLength && !name.Any(char.IsControl) ? null : $"the name must be 2 to {MaxNameLength} characters";
        return error == null;
    }

    static void Update(Func<OnlineBoardFile, OnlineBoardFile> change)
    {
        lock (gate)
        {
            OnlineBoardFile next = change(File());
            try
            {
                AtomicFile.Write(path, JsonSerializer.SerializeToUtf8Bytes(next, BoardJson.Default.OnlineBoardFile));
                if (!OperatingSystem.IsWindows()) System.IO.File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"board: the settings could not be saved: {e.Message}");
            }
            loaded = next;
        }
    }

    static OnlineBoardFile File()
    {
        string p = path;
        if (loaded != null && loadedFrom == p) return loaded;
        loadedFrom = p;
        loaded = new OnlineBoardFile(null, null, []);
        try
        {
            var info = new FileInfo(p);
            if (!info.Exists) return loaded;
            if (info.Length > MaxFileBytes) throw new InvalidDataException($"{info.Length} bytes is too long");
            loaded = JsonSerializer.Deserialize(System.IO.File.ReadAllBytes(p), BoardJson.Default.OnlineBoardFile) ?? loaded;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
        {
            string aside = p + ".damaged";
            try { System.IO.File.Move(p, aside, overwrite: true); } catch (Exception m) when (m is IOException or UnauthorizedAccessException) { }
            Debug.LogError($"board: the settings file could not be read ({e.Message}); kept as {Path.GetFileName(aside)}, the board is off");
        }
        return loaded;
    }
}

/// <summary>A device's registration on one board.</summary>
public sealed record BoardAccount(string url, string name, long id, string token)
{
    /// <summary>Never the token.</summary>
    public override string ToString() => $"player {id} \"{name}\" on {url}";
}

public sealed record OnlineBoardFile(string? url, string? name, List<BoardAccount>? accounts);
