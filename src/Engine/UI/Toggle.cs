namespace Glowlane.Engine.UI;

/// <summary>
/// An on/off switch: a click flips <see cref="isOn"/> (while interactable) and fires
/// <see cref="onValueChanged"/>; <see cref="graphic"/> (a check mark) shows while on. In a
/// <see cref="ToggleGroup"/> at most one toggle is on.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    /// <summary>Shown while on, hidden while off.</summary>
    public Graphic? graphic;
    [SerializeField] bool storedIsOn;
    [SerializeField] ToggleGroup? groupRef;

    /// <summary>Fired with the new state whenever it changes; listeners are run-time only.</summary>
    public UiEvent<bool> onValueChanged { get; } = new();

    public bool isOn
    {
        get => storedIsOn;
        set => Set(value, true);
    }

    /// <summary>Sets the state without firing <see cref="onValueChanged"/> (the group still keeps one on at most).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    /// <summary>The group this toggle belongs to; null for none.</summary>
    public ToggleGroup? group
    {
        get => IsAlive(groupRef) ? groupRef : null;
        set
        {
            if (group == value) return;
            group?.Unregister(this);
            groupRef = value;
            if (isActiveAndEnabled) value?.Register(this);
        }
    }

    void Set(bool value, bool notify)
    {
        if (storedIsOn == value) return;
        storedIsOn = value;
        if (value) group?.TurnOffOthers(this);
        ShowGraphic();
        if (notify) onValueChanged.Invoke(value);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        // In a group that must keep one on, the one that is on stays on.
        if (storedIsOn && group is { allowSwitchOff: false }) return;
        isOn = !storedIsOn;
    }

    protected internal override void OnEnable()
    {
        group?.Register(this);
        ShowGraphic();
    }

    // The graphic may be set after the toggle was added.
    protected internal override void Start() => ShowGraphic();

    protected internal override void OnDisable()
    {
        base.OnDisable();
        group?.Unregister(this);
    }

    void ShowGraphic()
    {
        if (IsAlive(graphic)) graphic!.enabled = storedIsOn;
    }
}
