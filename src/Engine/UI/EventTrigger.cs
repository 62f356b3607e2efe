namespace Glowlane.Engine.UI;

/// <summary>Reacts to pointer events on its object with listeners per event type (entries).</summary>
public sealed class EventTrigger : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>One event type and the listeners to call for it.</summary>
    public sealed class Entry
    {
        public EventTriggerType eventID;
        public UiEvent<PointerEventData> callback { get; } = new();
    }

    /// <summary>Entries in the order they run; run-time only (copies start with none).</summary>
    public List<Entry> triggers { get; } = new(2);

    /// <summary>Adds an entry for <paramref name="type"/> with one listener; remove it with <see cref="Remove"/>.</summary>
    public Entry Add(EventTriggerType type, Action<PointerEventData> action)
    {
        var e = new Entry { eventID = type };
        e.callback.AddListener(action);
        triggers.Add(e);
        return e;
    }

    public bool Remove(Entry entry) => triggers.Remove(entry);

    public void OnPointerDown(PointerEventData eventData) => Execute(EventTriggerType.PointerDown, eventData);
    public void OnPointerUp(PointerEventData eventData) => Execute(EventTriggerType.PointerUp, eventData);
    public void OnPointerClick(PointerEventData eventData) => Execute(EventTriggerType.PointerClick, eventData);
    internal void OnCancel(PointerEventData eventData) => Execute(EventTriggerType.Cancel, eventData);

    void Execute(EventTriggerType type, PointerEventData data)
    {
        for (int i = 0; i < triggers.Count; i++)
            if (triggers[i].eventID == type) triggers[i].callback.Invoke(data);
    }
}
