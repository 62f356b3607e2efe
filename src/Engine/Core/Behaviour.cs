using System.Collections;
using System.Reflection;

namespace Glowlane.Engine;

/// <summary>
/// A component with the life cycle: Awake when first active, OnEnable/OnDisable with activation,
/// Start before its first Update, Update and LateUpdate every frame while enabled and active,
/// OnDestroy when destroyed. Only overridden per-frame methods cost anything per frame.
/// </summary>
public abstract class Behaviour : Component
{
    bool enabledSelf = true;
    internal bool awakened, started, enabledCalled;
    internal int updateSlot = -1, lateSlot = -1, startSlot = -1;
    internal List<Routine>? routines;

    public bool enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value) return;
            enabledSelf = value;
            World.RefreshEnabled(this);
        }
    }

    internal void SetEnabledSilently(bool value) => enabledSelf = value;

    /// <summary>Enabled and on an object active in the hierarchy of a loaded scene.</summary>
    public bool isActiveAndEnabled => enabledCalled;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>
    /// Runs when a setting of this behaviour was changed from outside its own code (the debug menu's editors, a tool,
    /// a test), through <see cref="SettingChanged"/>: the place to check settings and rebuild what depends on them.
    /// </summary>
    protected internal virtual void OnValidate() { }

    /// <summary>Tells the behaviour that one of its settings changed.</summary>
    public void SettingChanged() => OnValidate();

    /// <summary>Starts a routine: runs it to its first yield now, then resumes it each frame as its yields say.</summary>
    public Routine StartRoutine(IEnumerator body) => RoutineRunner.Start(this, body);

    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.owner == this) RoutineRunner.Stop(routine);
    }

    public void StopAllRoutines() => RoutineRunner.StopAll(this);

    internal static readonly Dictionary<Type, (bool update, bool late)> overrides = new();

    internal (bool update, bool late) Overrides()
    {
        Type t = GetType();
        lock (overrides)
        {
            if (!overrides.TryGetValue(t, out var o))
            {
                const BindingFlags f = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
                o = (t.GetMethod(nameof(Update), f, Type.EmptyTypes)!.DeclaringType != typeof(Behaviour),
                     t.GetMethod(nameof(LateUpdate), f, Type.EmptyTypes)!.DeclaringType != typeof(Behaviour));
                overrides[t] = o;
            }
            return o;
        }
    }
}
