namespace Glowlane.Engine.UI;

/// <summary>
/// A scroll view: drags and the mouse wheel move <see cref="content"/> (by its anchored position)
/// behind <see cref="viewport"/> (put a <see cref="RectMask"/> there to clip it). Clamped movement
/// keeps the content covering the viewport (content smaller than the viewport stays at the side its
/// pivot names, checked after each layout pass); with inertia a released drag glides on and slows
/// down. <see cref="onValueChanged"/> fires with <see cref="normalizedPosition"/> after the layout of
/// a frame in which the content moved.
/// </summary>
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType
    {
        /// <summary>The content goes wherever it is moved.</summary>
        Unrestricted,
        /// <summary>The content never leaves a gap inside the viewport.</summary>
        Clamped,
    }

    public RectTransform? content;
    /// <summary>The visible area; the scroll view's own rectangle when not set.</summary>
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Clamped;
    public bool inertia = true;
    /// <summary>Share of the glide speed kept after one second.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Canvas units moved per wheel notch.</summary>
    public float scrollSensitivity = 20f;

    /// <summary>Fired with <see cref="normalizedPosition"/> after a frame in which the content moved; listeners are run-time only.</summary>
    public UiEvent<Vector2> onValueChanged { get; } = new();

    /// <summary>Glide speed of the content in canvas units per second.</summary>
    public Vector2 velocity { get; set; }

    bool dragging;
    Vector2 dragStart, contentStart, lastPosition;
    Rect lastContent, lastView;

    RectTransform viewRect => IsAlive(viewport) ? viewport! : (RectTransform)transform;
    bool active => isActiveAndEnabled && IsAlive(content);

    /// <summary>Where the view is over the content: 0 left or bottom edge, 1 right or top edge, per axis.</summary>
    public Vector2 normalizedPosition
    {
        get => new(Normalized(0), Normalized(1));
        set
        {
            SetNormalized(0, value.x);
            SetNormalized(1, value.y);
        }
    }

    public float horizontalNormalizedPosition
    {
        get => Normalized(0);
        set => SetNormalized(0, value);
    }

    public float verticalNormalizedPosition
    {
        get => Normalized(1);
        set => SetNormalized(1, value);
    }

    /// <summary>Stops a glide.</summary>
    public void StopMovement() => velocity = Vector2.zero;

    float Normalized(int axis)
    {
        if (!IsAlive(content)) return 0f;
        Rect v = viewRect.screenRect, c = content!.screenRect;
        float vMin = axis == 0 ? v.x : v.y, vSize = axis == 0 ? v.width : v.height;
        float cMin = axis == 0 ? c.x : c.y, cSize = axis == 0 ? c.width : c.height;
        if (cSize <= vSize) return vMin > cMin ? 1f : 0f;
        return (vMin - cMin) / (cSize - vSize);
    }

    void SetNormalized(int axis, float value)
    {
        if (!IsAlive(content)) return;
        Rect v = viewRect.screenRect, c = content!.screenRect;
        float vMin = axis == 0 ? v.x : v.y, vSize = axis == 0 ? v.width : v.height;
        float cMin = axis == 0 ? c.x : c.y, cSize = axis == 0 ? c.width : c.height;
        if (cSize <= vSize) return;
        float move = vMin - Mathf.Clamp01(value) * (cSize - vSize) - cMin;
        Vector2 p = content.anchoredPosition;
        UiLayout.SetAxis(ref p, axis, UiLayout.Axis(p, axis) + move / UiLayout.Axis(PixelsPerUnit(), axis));
        content.anchoredPosition = p;
    }

    /// <summary>Pixels per unit of the content's anchored position (its parent's scale).</summary>
    Vector2 PixelsPerUnit()
    {
        UiPlacement p = content!.parent is RectTransform parent ? parent.ComputePlacement() : UiPlacement.FullScreen;
        float x = MathF.Abs(p.scale.x), y = MathF.Abs(p.scale.y);
        return new Vector2(x > 0f ? x : 1f, y > 0f ? y : 1f);
    }

    /// <summary>The move (canvas units) that brings content moved by <paramref name="delta"/> back inside the clamp.</summary>
    Vector2 ClampOffset(Vector2 delta)
    {
        if (movementType != MovementType.Clamped) return Vector2.zero;
        Vector2 ppu = PixelsPerUnit();
        Rect v = viewRect.screenRect, c = content!.screenRect;
        Vector2 pivot = content.pivot;
        var offset = new Vector2(
            horizontal ? Offset(v.x, v.width, c.x + delta.x * ppu.x, c.width, pivot.x) / ppu.x : 0f,
            vertical ? Offset(v.y, v.height, c.y + delta.y * ppu.y, c.height, pivot.y) / ppu.y : 0f);
        return offset;
    }

    static float Offset(float viewMin, float viewSize, float contentMin, float contentSize, float pivot)
    {
        // Content smaller than the view counts as view-sized, grown about its pivot.
        if (contentSize < viewSize)
        {
            contentMin -= (viewSize - contentSize) * pivot;
            contentSize = viewSize;
        }
        if (contentMin > viewMin) return viewMin - contentMin;
        float gap = viewMin + viewSize - (contentMin + contentSize);
        return gap > 0f ? gap : 0f;
    }

    void MoveTo(Vector2 position)
    {
        Vector2 now = content!.anchoredPosition;
        if (!horizontal) position.x = now.x;
        if (!vertical) position.y = now.y;
        position += ClampOffset(position - now);
        content.anchoredPosition = position;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!active) return;
        dragging = true;
        velocity = Vector2.zero;
        dragStart = eventData.position;
        contentStart = content!.anchoredPosition;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging || !active) return;
        Vector2 ppu = PixelsPerUnit();
        Vector2 moved = eventData.position - dragStart;
        MoveTo(contentStart + new Vector2(moved.x / ppu.x, moved.y / ppu.y));
    }

    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (!active) return;
        // The wheel away from the user shows what is above (or, on a horizontal view, to the left).
        Vector2 d = eventData.scrollDelta;
        d.y = -d.y;
        if (vertical && !horizontal)
        {
            if (MathF.Abs(d.x) > MathF.Abs(d.y)) d.y = d.x;
            d.x = 0f;
        }
        else if (horizontal && !vertical)
        {
            if (MathF.Abs(d.y) > MathF.Abs(d.x)) d.x = d.y;
            d.y = 0f;
        }
        velocity = Vector2.zero;
        MoveTo(content!.anchoredPosition + d * scrollSensitivity);
    }

    protected internal override void OnEnable() => UiSystem.Register(this);

    protected internal override void OnDisable()
    {
        UiSystem.Unregister(this);
        dragging = false;
        velocity = Vector2.zero;
    }

    // Drags follow the pointer as it moves; the glide after a drag moves on here.
    protected internal override void LateUpdate()
    {
        if (!active) return;
        float dt = Time.unscaledDeltaTime;
        Vector2 position = content!.anchoredPosition;
        if (dragging)
        {
            if (inertia && dt > 0f) velocity = Vector2.Lerp(velocity, (position - lastPosition) / dt, dt * 10f);
            return;
        }
        if (velocity == Vector2.zero || !inertia || dt <= 0f)
        {
            velocity = Vector2.zero;
            return;
        }
        Vector2 v = velocity * MathF.Pow(decelerationRate, dt);
        if (v.sqrMagnitude < 1f) v = Vector2.zero;
        Vector2 glide = v * dt;
        Vector2 back = ClampOffset(glide);
        // Gliding into an edge stops on that axis.
        if (back.x != 0f) v.x = 0f;
        if (back.y != 0f) v.y = 0f;
        velocity = v;
        MoveTo(position + glide);
    }

    /// <summary>After each layout pass: content (or a viewport) that changed size comes back inside, and a move is reported.</summary>
    internal void AfterLayout()
    {
        if (!active) return;
        if (!dragging && velocity == Vector2.zero)
        {
            Vector2 back = ClampOffset(Vector2.zero);
            if (back != Vector2.zero) content!.anchoredPosition += back;
        }
        Vector2 position = content!.anchoredPosition;
        Rect c = content.screenRect, v = viewRect.screenRect;
        if (position == lastPosition && c.Equals(lastContent) && v.Equals(lastView)) return;
        lastPosition = position;
        lastContent = c;
        lastView = v;
        onValueChanged.Invoke(normalizedPosition);
    }

    internal override void OnAttached() => UiComponents.EnsureRectTransform(gameObject);
}
