using Glowlane.Engine.UI;

public static partial class EngineExtensions
{
    /// <summary>Adds an entry for <paramref name="type"/> to the trigger that stays for the trigger's life.</summary>
    public static void SetPointerEventListener(this EventTrigger trigger, EventTriggerType type, Action<PointerEventData> action) =>
        trigger.Add(type, action);

    /// <summary>Reacts to pointer presses on the trigger's object; the connection removes the entry.</summary>
    public static IDisposable OnPointerDown(this EventTrigger trigger, Action<PointerEventData> action) =>
        AddRemovable(trigger, EventTriggerType.PointerDown, action);

    /// <summary>Reacts to pointer releases on the trigger's object; the connection removes the entry.</summary>
    public static IDisposable OnPointerUp(this EventTrigger trigger, Action<PointerEventData> action) =>
        AddRemovable(trigger, EventTriggerType.PointerUp, action);

    static IDisposable AddRemovable(EventTrigger trigger, EventTriggerType type, Action<PointerEventData> action) =>
        Connection.Create((trigger, entry: trigger.Add(type, action)), static s => s.trigger.Remove(s.entry));

    /// <summary>
    /// A cell that is true while the pointer holds the object down (pointer up and cancel end it). Adds an
    /// <see cref="EventTrigger"/> if the object has none; its entries stay for the trigger's life.
    /// </summary>
    public static ICell<bool> IsPressed(this GameObject go)
    {
        EventTrigger trigger = go.GetOrAddComponent<EventTrigger>();
        var pressed = new Cell<bool>(false);
        trigger.Add(EventTriggerType.PointerDown, _ => pressed.Value = true);
        trigger.Add(EventTriggerType.PointerUp, _ => pressed.Value = false);
        trigger.Add(EventTriggerType.Cancel, _ => pressed.Value = false);
        return pressed;
    }

    /// <summary>Hands <paramref name="connection"/> to both sinks, so whichever ends first ends it.</summary>
    public static void AddConnection(this IConnectionSink sink, IConnectionSink second, IDisposable connection)
    {
        sink.AddConnection(connection);
        second.AddConnection(connection);
    }
}
