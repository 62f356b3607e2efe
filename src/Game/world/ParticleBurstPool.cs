/// <summary>
/// A few copies of a particle-burst template made once and fired in turn, oldest first: a burst restarts
/// every particle system of the next copy where it is put. The copies never play on their own.
/// </summary>
public sealed class ParticleBurstPool
{
    readonly CycleBuffer<Copy> copies;
    readonly bool tinted;

    sealed class Copy
    {
        public Transform root = null!;
        public ParticleSystem[] systems = [];
        /// <summary>Per system: the authored "_BaseColor" of its private material, which a tint multiplies.</summary>
        public Color[] authored = [];
    }

    /// <summary>Instantiates <paramref name="count"/> copies of <paramref name="template"/>; <paramref name="tinted"/> copies get private materials for <see cref="Burst"/>'s tint.</summary>
    public ParticleBurstPool(GameObject template, int count, bool tinted)
    {
        ArgumentNullException.ThrowIfNull(template);
        this.tinted = tinted;
        copies = new CycleBuffer<Copy>(count, () =>
        {
            GameObject go = EngineObject.Instantiate(template);
            ParticleSystem[] systems = go.GetComponentsInChildren<ParticleSystem>(true);
            var authored = new Color[systems.Length];
            for (int i = 0; i < systems.Length; i++)
            {
                // A copy that played on its own would burst where it was made.
                systems[i].playOnAwake = false;
                systems[i].Reserve();
                Material? m = tinted ? systems[i].material : systems[i].sharedMaterial;
                authored[i] = m != null ? m.GetColor(GameController.baseColorProperty) : Color.white;
            }
            return new Copy { root = go.transform, systems = systems, authored = authored };
        });
    }

    public int capacity => copies.capacity;

    /// <summary>Particles alive over every copy.</summary>
    public int particleCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < copies.capacity; i++)
                foreach (ParticleSystem ps in copies[i].systems)
                    if (ps) n += ps.particleCount;
            return n;
        }
    }

    /// <summary>Restarts the next copy at <paramref name="position"/>, turned by <paramref name="rotation"/>; a tinted pool multiplies the authored colour by <paramref name="tint"/>.</summary>
    public void Burst(Vector3 position, Quaternion rotation, Color tint)
    {
        Copy copy = copies.Next();
        if (!copy.root) return;
        copy.root.SetPositionAndRotation(position, rotation);
        for (int i = 0; i < copy.systems.Length; i++)
        {
            ParticleSystem ps = copy.systems[i];
            if (!ps) continue;
            // An untinted pool shares the template's material: leave it alone.
            if (tinted) ps.sharedMaterial?.SetColor(GameController.baseColorProperty, copy.authored[i] * tint);
            ps.Clear();
            ps.Play();
        }
    }
}
