using GameTools.I18n;
using Glowlane.Engine.UI;

/// <summary>
/// The online board's rows of the settings screen (template <c>UI/BoardSettings</c>): the board's address and the
/// display name, stored when an edit ends; both set turns the board on, both empty turns it off. The line under
/// them says which, or what is wrong.
/// </summary>
public sealed class BoardSettingsRows : ConnectableObject
{
    public const string TemplatePath = "UI/BoardSettings";

    public InputField? address;
    public InputField? playerName;
    public Text? status;

    /// <summary>Puts the rows on <paramref name="screen"/>'s panel just above its back button's row.</summary>
    public static BoardSettingsRows? AddTo(SettingsScreen screen)
    {
        Transform? backRow = screen.back?.transform.parent;
        if (backRow?.parent == null) return null;
        BoardSettingsRows? template = Resources.Load<BoardSettingsRows>(TemplatePath);
        if (template == null)
        {
            Debug.LogError($"The template \"{TemplatePath}\" is missing; no board settings");
            return null;
        }
        BoardSettingsRows rows = Instantiate(template, backRow.parent);
        // Above the gap before the back button.
        rows.transform.SetSiblingIndex(Math.Max(0, backRow.GetSiblingIndex() - 1));
        return rows;
    }

    protected override void Awake()
    {
        address?.onEndEdit.AddListener(_ => Apply());
        playerName?.onEndEdit.AddListener(_ => Apply());
        ShowStored();
    }

    protected override void OnEnable() => ShowStored();

    public void ShowStored()
    {
        var (url, name) = OnlineBoard.stored;
        address?.SetTextWithoutNotify(url);
        playerName?.SetTextWithoutNotify(name);
        ShowStatus(null);
    }

    /// <summary>Stores what the fields hold; the sender starts when the board is on.</summary>
    public void Apply()
    {
        string? error = OnlineBoard.Store(address?.text ?? "", playerName?.text ?? "");
        ShowStatus(error);
        if (error == null) BoardSender.EnsureStarted();
    }

    void ShowStatus(string? error)
    {
        if (status == null) return;
        status.text = I18nService.Get(error != null ? TextKeys.BoardInvalid : OnlineBoard.current != null ? TextKeys.BoardOn : TextKeys.BoardOff) ?? "";
    }
}
