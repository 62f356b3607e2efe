namespace Glowlane.Engine;

/// <summary>A part of a scene object. Plain components have no life cycle; <see cref="Behaviour"/> adds it.</summary>
public abstract class Component : EngineObject
{
    GameObject? owner;

    public GameObject gameObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");
    public Transform transform => gameObject.transform;

    internal void Attach(GameObject go)
    {
        owner = go;
        if (string.IsNullOrEmpty(name)) name = go.name;
    }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public void GetComponents<T>(List<T> into) where T : class => gameObject.GetComponents(into);
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren(into, includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Called right after the component joined its object (before any life-cycle call).</summary>
    internal virtual void OnAttached() { }
}
