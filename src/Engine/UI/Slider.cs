namespace Glowlane.Engine.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> picked along a track: a press
/// jumps to the pointer (a press on the handle keeps its grip), dragging follows it. The value is
/// clamped (and rounded with <see cref="wholeNumbers"/>); <see cref="fillRect"/> spans from the start
/// to the value and <see cref="handleRect"/> sits at it, both by their anchors in their parents.
/// </summary>
public sealed class Slider : Selectable, IBeginDragHandler, IDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public Direction direction = Direction.LeftToRight;
    /// <summary>Stretched from the start of its parent to the value.</summary>
    public RectTransform? fillRect;
    /// <summary>Anchored at the value in its parent (the track the pointer is read against).</summary>
    public RectTransform? handleRect;
    [SerializeField] float storedValue;

    /// <summary>Fired with the new value whenever it changes; listeners are run-time only.</summary>
    public UiEvent<float> onValueChanged { get; } = new();

    float shownMin = float.NaN, shownMax = float.NaN;
    bool shownWhole;
    Vector2 grip;

    public float value
    {
        get => Constrain(storedValue);
        set => Set(value, true);
    }

    /// <summary>The value as a share of the range, 0 to 1.</summary>
    public float normalizedValue
    {
        get => Mathf.Approximately(minValue, maxValue) ? 0f : Mathf.InverseLerp(minValue, maxValue, value);
        set => this.value = Mathf.Lerp(minValue, maxValue, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    float Constrain(float v)
    {
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Mathf.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    void Set(float v, bool notify)
    {
        v = Constrain(v);
        bool changed = v != storedValue;
        storedValue = v;
        ShowValue();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    int axis => direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;
    bool reversed => direction is Direction.RightToLeft or Direction.TopToBottom;

    void ShowValue()
    {
        shownMin = minValue;
        shownMax = maxValue;
        shownWhole = wholeNumbers;
        float n = normalizedValue;
        if (reversed) n = 1f - n;
        int a = axis;
        if (IsAlive(fillRect))
        {
            Vector2 min = Vector2.zero, max = Vector2.one;
            if (reversed) UiLayout.SetAxis(ref min, a, n);
            else UiLayout.SetAxis(ref max, a, n);
            fillRect!.anchorMin = min;
            fillRect.anchorMax = max;
        }
        if (IsAlive(handleRect))
        {
            Vector2 min = Vector2.zero, max = Vector2.one;
            UiLayout.SetAxis(ref min, a, n);
            UiLayout.SetAxis(ref max, a, n);
            handleRect!.anchorMin = min;
            handleRect.anchorMax = max;
        }
    }

    protected internal override void OnEnable() => Set(storedValue, false);

    // A range or rounding changed from code takes the value along (once, when it is noticed).
    protected internal override void LateUpdate()
    {
        if (minValue != shownMin || maxValue != shownMax || wholeNumbers != shownWhole) Set(storedValue, true);
    }

    /// <summary>The rectangle the pointer is read against: the handle's parent, else the fill's, else the slider's own.</summary>
    RectTransform Track()
    {
        if (IsAlive(handleRect) && handleRect!.parent is RectTransform h) return h;
        if (IsAlive(fillRect) && fillRect!.parent is RectTransform f) return f;
        return (RectTransform)transform;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable()) return;
        eventData.useDragThreshold = false;
        grip = Vector2.zero;
        if (IsAlive(handleRect))
        {
            Rect h = handleRect!.screenRect;
            if (h.Contains(eventData.position)) grip = eventData.position - h.center;
        }
        Follow(eventData.position);
    }

    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) Follow(eventData.position);
    }

    void Follow(Vector2 pointer)
    {
        Rect track = Track().screenRect;
        int a = axis;
        float length = a == 0 ? track.width : track.height;
        if (length <= 0f) return;
        float at = a == 0 ? pointer.x - grip.x - track.x : pointer.y - grip.y - track.y;
        float n = Mathf.Clamp01(at / length);
        normalizedValue = reversed ? 1f - n : n;
    }
}
