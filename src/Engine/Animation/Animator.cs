namespace Glowlane.Engine;

/// <summary>Where an animator's layer is: its state's hashes, how far through it is and how long it lasts.</summary>
public readonly record struct AnimatorStateInfo(int fullPathHash, int shortNameHash, float normalizedTime, float length);

/// <summary>
/// A state machine reduced to what the game drives: named states on layers (each with a length), one current state
/// per layer, a normalised time (1 per pass through the state; looping states keep counting) and a speed.
/// </summary>
public sealed class Animator : Behaviour
{
    sealed class State(string path, float length)
    {
        public readonly string path = path;
        public readonly int fullPathHash = StringToHash(path);
        public readonly int shortNameHash = StringToHash(path[(path.LastIndexOf('.') + 1)..]);
        public readonly float length = length;
    }

    sealed class Layer
    {
        public readonly List<State> states = new();
        public State? current;
        public float normalizedTime;
    }

    readonly List<Layer> layers = new();

    /// <summary>Multiplies the time of every layer.</summary>
    public float speed = 1f;

    public int layerCount => layers.Count;

    /// <summary>A stable hash of a state's name or full path ("Base Layer.Idle").</summary>
    public static int StringToHash(string name)
    {
        // FNV-1a over UTF-16 code units: the same on every machine and run.
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name) h = (h ^ c) * 16777619;
            return (int)h;
        }
    }

    /// <summary>Adds a state to <paramref name="layer"/> (layers are made as needed); the first of a layer is its current state.</summary>
    public void AddState(int layer, string fullPath, float length)
    {
        if (layer < 0) throw new ArgumentOutOfRangeException(nameof(layer));
        while (layers.Count <= layer) layers.Add(new Layer());
        var state = new State(fullPath, length);
        layers[layer].states.Add(state);
        layers[layer].current ??= state;
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        if ((uint)layer >= (uint)layers.Count || layers[layer].current is not { } s) return default;
        return new AnimatorStateInfo(s.fullPathHash, s.shortNameHash, layers[layer].normalizedTime, s.length);
    }

    /// <summary>
    /// Makes the state with <paramref name="stateHash"/> (a full path or short name hash) current and starts it at
    /// <paramref name="normalizedTime"/>. <paramref name="layer"/> −1: the first layer that has such a state.
    /// An unknown state changes nothing.
    /// </summary>
    public void Play(int stateHash, int layer = -1, float normalizedTime = 0f)
    {
        for (int l = layer < 0 ? 0 : layer; l < layers.Count && (layer < 0 || l == layer); l++)
        {
            foreach (State s in layers[l].states)
            {
                if (s.fullPathHash != stateHash && s.shortNameHash != stateHash) continue;
                layers[l].current = s;
                layers[l].normalizedTime = normalizedTime;
                return;
            }
        }
    }

    protected internal override void Update()
    {
        float dt = Time.deltaTime * speed;
        foreach (Layer l in layers)
            if (l.current is { length: > 0f } s) l.normalizedTime += dt / s.length;
    }
}
