namespace Glowlane.Engine.UI;

/// <summary>
/// Turns the primary pointer (mouse button 0, or touches when there are any) into pointer events on
/// UI: a press goes to the topmost raycast-target graphic under it and up its hierarchy to the first
/// object with a handler; a release over the same click handler clicks it. It also sends drags, the
/// mouse wheel and selection changes (keyboard focus). While the event system is disabled (or there
/// is none) no UI element receives input.
/// </summary>
public sealed class EventSystem : Behaviour
{
    static EventSystem? currentRef;

    /// <summary>How far (pixels) a pressed pointer must move before a drag begins.</summary>
    public float pixelDragThreshold = 10f;

    readonly PointerEventData mouse = new() { pointerId = -1 };
    GameObject? selected;
    readonly PointerEventData[] touches = new PointerEventData[InputFrame.MaxTouches];

    public EventSystem()
    {
        for (int i = 0; i < touches.Length; i++) touches[i] = new PointerEventData();
    }

    /// <summary>The event system of the running scenes (the first enabled one); stays current while disabled.</summary>
    public static EventSystem? current
    {
        get => IsAlive(currentRef) ? currentRef : null;
        set => currentRef = value;
    }

    protected internal override void OnEnable()
    {
        if (current == null) currentRef = this;
    }

    protected internal override void OnDisable()
    {
        Interrupt(mouse);
        for (int i = 0; i < touches.Length; i++) Interrupt(touches[i]);
    }

    protected internal override void OnDestroy()
    {
        if (currentRef == this) currentRef = null;
    }

    protected internal override void Update()
    {
        int touchCount = Input.touchCount;
        for (int i = 0; i < touchCount; i++)
        {
            Touch t = Input.GetTouch(i);
            PointerEventData? d = TouchSlot(t.fingerId, t.phase == TouchPhase.Began);
            if (d == null) continue;
            if (t.phase == TouchPhase.Canceled)
            {
                d.position = t.position;
                Interrupt(d);
            }
            else Process(d, t.position, t.phase == TouchPhase.Began, t.phase == TouchPhase.Ended);
        }
        // A source that reports touches also as the mouse must not click twice.
        if (touchCount > 0) return;
        for (int i = 0; i < touches.Length; i++) Interrupt(touches[i]);
        Process(mouse, Input.mousePosition, Input.GetMouseButtonDown(0), Input.GetMouseButtonUp(0));
        if (Input.mouseScrollDelta != 0f) Scroll(mouse, Input.mouseScrollDelta);
    }

    /// <summary>The selected object (keyboard focus: an input field being edited, an open drop-down); null when none.</summary>
    public GameObject? currentSelectedGameObject => IsAlive(selected) ? selected : null;

    /// <summary>Selects <paramref name="go"/> (null: nothing): the old selection hears its deselect, the new one its select.</summary>
    public void SetSelectedGameObject(GameObject? go)
    {
        if (go != null && !IsAlive(go)) go = null;
        GameObject? old = currentSelectedGameObject;
        if (old == go) return;
        selected = go;
        if (old != null) Execute<IDeselectHandler>(old, mouse, static (h, _) => h.OnDeselect());
        if (go != null && selected == go) Execute<ISelectHandler>(go, mouse, static (h, _) => h.OnSelect());
    }

    static void Scroll(PointerEventData d, float wheel)
    {
        UiSystem.EnsureLayout();
        GameObject? target = FindHandler<IScrollHandler>(UiSystem.Raycast(d.position));
        if (target == null) return;
        d.scrollDelta = new Vector2(0f, wheel);
        Execute<IScrollHandler>(target, d, static (h, e) => h.OnScroll(e));
        d.scrollDelta = Vector2.zero;
    }

    /// <summary>True when the mouse (or any current touch) is over a raycast-target graphic.</summary>
    public bool IsPointerOverGameObject()
    {
        for (int i = 0; i < Input.touchCount; i++)
            if (UiSystem.Raycast(Input.GetTouch(i).position) != null) return true;
        return UiSystem.Raycast(Input.mousePosition) != null;
    }

    /// <summary>True when the pointer with <paramref name="pointerId"/> (−1: the mouse, else a finger id) is over a raycast-target graphic.</summary>
    public bool IsPointerOverGameObject(int pointerId)
    {
        if (pointerId < 0) return UiSystem.Raycast(Input.mousePosition) != null;
        for (int i = 0; i < Input.touchCount; i++)
        {
            Touch t = Input.GetTouch(i);
            if (t.fingerId == pointerId) return UiSystem.Raycast(t.position) != null;
        }
        return false;
    }

    PointerEventData? TouchSlot(int fingerId, bool began)
    {
        for (int i = 0; i < touches.Length; i++)
            if (touches[i].pressed && touches[i].pointerId == fingerId) return touches[i];
        if (!began) return null;
        for (int i = 0; i < touches.Length; i++)
        {
            if (touches[i].pressed) continue;
            touches[i].pointerId = fingerId;
            return touches[i];
        }
        return null;
    }

    void Process(PointerEventData d, Vector2 position, bool down, bool up)
    {
        d.delta = d.pressed && !down ? position - d.position : Vector2.zero;
        d.position = position;
        if (down)
        {
            UiSystem.EnsureLayout();
            GameObject? hit = UiSystem.Raycast(position);
            d.pointerCurrentRaycast = hit;
            d.pressPosition = position;
            d.pressed = true;
            d.pointerPressRaycast = hit;
            d.pointerPress = FindHandler<IPointerClickHandler>(hit);
            d.pointerDrag = FindHandler<IDragHandler>(hit);
            d.dragging = false;
            d.useDragThreshold = true;
            // A press moves the selection before the press is heard (a field being left ends its edit first).
            SetSelectedGameObject(FindHandler<ISelectHandler>(hit));
            GameObject? downTarget = FindHandler<IPointerDownHandler>(hit);
            if (downTarget != null) Execute<IPointerDownHandler>(downTarget, d, static (h, e) => h.OnPointerDown(e));
        }
        if (d.pressed && d.pointerDrag != null) Drag(d);
        if (up && d.pressed)
        {
            UiSystem.EnsureLayout();
            GameObject? hit = UiSystem.Raycast(position);
            d.pointerCurrentRaycast = hit;
            GameObject? pressTarget = d.pointerPress;
            SendUp(d);
            GameObject? clickTarget = FindHandler<IPointerClickHandler>(hit);
            if (pressTarget != null && clickTarget == pressTarget)
                Execute<IPointerClickHandler>(clickTarget, d, static (h, e) => h.OnPointerClick(e));
            EndDrag(d);
            d.Release();
        }
    }

    void Drag(PointerEventData d)
    {
        GameObject target = d.pointerDrag!;
        if (!IsAlive(target)) return;
        if (!d.dragging)
        {
            if (d.useDragThreshold && (d.position - d.pressPosition).sqrMagnitude < pixelDragThreshold * pixelDragThreshold) return;
            d.dragging = true;
            Execute<IBeginDragHandler>(target, d, static (h, e) => h.OnBeginDrag(e));
            // A drag of something else (a scroll view under a button) takes the press over: no click.
            if (d.pointerPress != null && d.pointerPress != target)
            {
                SendUp(d);
                d.pointerPress = null;
            }
        }
        if (d.delta != Vector2.zero) Execute<IDragHandler>(target, d, static (h, e) => h.OnDrag(e));
    }

    static void EndDrag(PointerEventData d)
    {
        if (d.dragging && d.pointerDrag != null && IsAlive(d.pointerDrag))
            Execute<IEndDragHandler>(d.pointerDrag, d, static (h, e) => h.OnEndDrag(e));
        d.dragging = false;
    }

    static void SendUp(PointerEventData d)
    {
        if (d.upSent) return;
        d.upSent = true;
        GameObject? upTarget = FindHandler<IPointerUpHandler>(d.pointerPressRaycast);
        if (upTarget != null) Execute<IPointerUpHandler>(upTarget, d, static (h, e) => h.OnPointerUp(e));
    }

    // A press that cannot end normally still releases what it pressed, and cancels it.
    static void Interrupt(PointerEventData d)
    {
        if (!d.pressed) return;
        EndDrag(d);
        SendUp(d);
        GameObject? trigger = FindHandler<EventTrigger>(d.pointerPressRaycast);
        if (trigger != null) Execute<EventTrigger>(trigger, d, static (h, e) => h.OnCancel(e));
        d.Release();
    }

    /// <summary>The first object from <paramref name="start"/> up the hierarchy with an active handler of type T.</summary>
    static GameObject? FindHandler<T>(GameObject? start) where T : class
    {
        for (Transform? t = start != null && IsAlive(start) ? start.transform : null; t != null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && IsActive(comps[i])) return t.gameObject;
        }
        return null;
    }

    static bool IsActive(Component c) => !c.destroyed && (c is not Behaviour b || b.isActiveAndEnabled);

    static void Execute<T>(GameObject target, PointerEventData d, Action<T, PointerEventData> call) where T : class
    {
        var comps = target.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T h || !IsActive(comps[i])) continue;
            try { call(h, d); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
