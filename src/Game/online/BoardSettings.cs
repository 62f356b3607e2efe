using GameTools.I18n;
using Glowlane.Engine.UI;

/// <summary>
/// The online board's row on the settings screen (template <c>UI/BoardSettingsRow</c>): its button says whether
/// finished runs go to a board and opens <see cref="BoardSettingsScreen"/>.
/// </summary>
public sealed class BoardSettingsRow : ConnectableObject
{
    public const string TemplatePath = "UI/BoardSettingsRow";

    public Button? open;
    public Text? state;
    [NonSerialized] public BoardSettingsScreen? screen;
    [NonSerialized] SettingsScreen? owner;

    /// <summary>Puts the row on <paramref name="settings"/>' panel just above the gap before its back button.</summary>
    public static BoardSettingsRow? AddTo(SettingsScreen settings)
    {
        Transform? backRow = settings.back?.transform.parent;
        if (backRow?.parent == null) return null;
        BoardSettingsRow? template = Resources.Load<BoardSettingsRow>(TemplatePath);
        if (template == null)
        {
            Debug.LogError($"The template \"{TemplatePath}\" is missing; no online board settings");
            return null;
        }
        BoardSettingsRow row = Instantiate(template, backRow.parent);
        row.transform.SetSiblingIndex(Math.Max(0, backRow.GetSiblingIndex() - 1));
        row.owner = settings;
        return row;
    }

    protected override void Awake()
    {
        addConnection = open.Subscribe(() => Open());
        addConnection = GameLanguage.Listen(ShowState);
        ShowState();
    }

    protected override void OnEnable() => ShowState();

    public void ShowState()
    {
        if (state != null) state.text = I18nService.Get(OnlineBoard.current != null ? TextKeys.BoardStateOn : TextKeys.BoardStateOff) ?? "";
    }

    /// <summary>Shows the board's settings over the settings screen.</summary>
    public BoardSettingsScreen? Open()
    {
        if (screen == null)
        {
            BoardSettingsScreen? template = Resources.Load<BoardSettingsScreen>(BoardSettingsScreen.TemplatePath);
            if (template == null)
            {
                Debug.LogError($"The template \"{BoardSettingsScreen.TemplatePath}\" is missing; no online board settings");
                return null;
            }
            screen = Instantiate(template, owner != null ? owner.transform : transform.parent);
            screen.row = this;
        }
        screen.transform.SetAsLastSibling();
        screen.gameObject.SetActive(true);
        return screen;
    }
}

/// <summary>
/// The online board's settings (template <c>UI/BoardSettings</c>): the board's address and the display name, stored
/// when an edit ends; both set turns the board on, both empty turns it off. The line under them says which, or what
/// is wrong.
/// </summary>
public sealed class BoardSettingsScreen : ConnectableObject
{
    public const string TemplatePath = "UI/BoardSettings";

    public InputField? address;
    public InputField? playerName;
    public Text? status;
    public Button? back;
    [NonSerialized] public BoardSettingsRow? row;

    protected override void Awake()
    {
        address?.onEndEdit.AddListener(_ => Apply());
        playerName?.onEndEdit.AddListener(_ => Apply());
        addConnection = back.Subscribe(Close);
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
        row?.ShowState();
        if (error == null) BoardSender.EnsureStarted();
    }

    public void Close() => gameObject.SetActive(false);

    void ShowStatus(string? error)
    {
        if (status == null) return;
        status.text = I18nService.Get(error != null ? TextKeys.BoardInvalid : OnlineBoard.current != null ? TextKeys.BoardOn : TextKeys.BoardOff) ?? "";
    }
}
