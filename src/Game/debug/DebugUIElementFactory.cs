using Glowlane.Engine.UI;

/// <summary>
/// The templates every debug element is made from; an authored asset ("Debug/DebugUIElementFactory").
/// </summary>
public sealed class DebugUIElementFactory : DataAsset
{
    public const string ResourcePath = "Debug/DebugUIElementFactory";

    public DebugBoxedContent? boxer;
    public DebugMultiIntEdit? triCountner;
    public DebugCounterEdit? counter;
    /// <summary>A row with a text label (the name) in a holder on its left.</summary>
    public GameObject? optionTemplate;
    public Dropdown? dropdownTemplate;
    public DebugTabButton? buttonTemplate;
    public InputField? stringInputTemplate;
    public Toggle? toggleTemplate;
    /// <summary>A toggle drawn as a button with its label inside.</summary>
    public Toggle? buttonToggleTemplate;
    /// <summary>A slider with a text input among its children.</summary>
    public Slider? slider;
    public GameObject? delimiterTemplate;
    public Text? titleTemplate;
    public Text? labelTemplate;
    public DebugWindow? debugWindow;
    public DebugTabButton? tab;
    public ReactiveScrollRect? scrollTemplate;

    public static DebugUIElementFactory Load() =>
        Resources.Load<DebugUIElementFactory>(ResourcePath) ?? throw new InvalidOperationException($"resource '{ResourcePath}' is missing");

    public DebugTabButton Tab() => Instantiate(Required(tab, nameof(tab)));

    /// <summary>Does nothing: this build has no rewards to collect.</summary>
    public void CollectBattleReward(string lobbyId) { }

    internal static T Required<T>(T? template, string name) where T : class =>
        template ?? throw new InvalidOperationException($"the debug element factory has no '{name}' template");
}

/// <summary>A titled box; elements go into <see cref="content"/>.</summary>
public sealed class DebugBoxedContent : Behaviour
{
    public Text? title;
    public RectTransform? content;
}
