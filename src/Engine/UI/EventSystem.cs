namespace Glowlane.Engine.UI;

/// <summary>
/// Turns the primary pointer (mouse button 0, or touches when there are any) into pointer events on
/// UI: a press goes to the topmost raycast-target graphic under it and up its hierarchy to the first
/// object with a handler; a release over the same click handler clicks it. While the event system is
/// disabled (or there is none) no UI element receives input.
/// </summary>
public sealed class EventSystem : Behaviour
{
    static EventSystem? currentRef;

    readonly PointerEventData mouse = new() { pointerId = -1 };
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

    static void Process(PointerEventData d, Vector2 position, bool down, bool up)
    {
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
            GameObject? downTarget = FindHandler<IPointerDownHandler>(hit);
            if (downTarget != null) Execute<IPointerDownHandler>(downTarget, d, static (h, e) => h.OnPointerDown(e));
        }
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
            d.Release();
        }
    }

    static void SendUp(PointerEventData d)
    {
        GameObject? upTarget = FindHandler<IPointerUpHandler>(d.pointerPressRaycast);
        if (upTarget != null) Execute<IPointerUpHandler>(upTarget, d, static (h, e) => h.OnPointerUp(e));
    }

    // A press that cannot end normally still releases what it pressed, and cancels it.
    static void Interrupt(PointerEventData d)
    {
        if (!d.pressed) return;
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
