namespace Glowlane.Engine;

/// <summary>How particles are drawn.</summary>
public enum ParticleRenderMode
{
    /// <summary>Quads facing the camera.</summary>
    Billboard,
    /// <summary>Small cubes.</summary>
    Cube,
}

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float age;
    public float lifetime;
    public float size;
    public Color color;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float normalizedAge => lifetime > 0f ? Mathf.Clamp01(age / lifetime) : 1f;
}

/// <summary>
/// Particles simulated on the CPU by game time: bursts from a sphere around the object, flying at
/// <see cref="startSpeed"/>, pulled by gravity, fading and shrinking over their lifetime. Their
/// colour is the start colour times the material's "_BaseColor".
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    static readonly List<ParticleSystem> enabledSystems = new(16);
    static int seedCounter;

    public float startLifetime = 0.4f;
    public float startSpeed = 4f;
    public float startSize = 0.15f;
    public Color startColor = Color.white;
    /// <summary>Multiplies a gravity of 9.81 downwards.</summary>
    public float gravityModifier;
    /// <summary>Radius of the sphere particles start in and fly out from.</summary>
    public float shapeRadius = 0.1f;
    public int maxParticles = 256;
    /// <summary>Particles emitted at once by <see cref="Play"/>.</summary>
    public int burstCount = 20;
    /// <summary>Particles per second while playing.</summary>
    public float emissionRate;
    public bool playOnAwake = true;
    public bool fadeOut = true;
    public bool shrink = true;
    public ParticleRenderMode renderMode = ParticleRenderMode.Billboard;
    /// <summary>Seed of the directions; 0 picks a different fixed seed per system.</summary>
    public int seed;

    [SerializeField] Material? materialRef;
    [NonSerialized] bool ownsMaterial;
    [NonSerialized] Particle[] live = Array.Empty<Particle>();
    [NonSerialized] int liveCount;
    [NonSerialized] bool playing;
    [NonSerialized] float rateCarry;
    [NonSerialized] Random? random;

    public int particleCount => liveCount;
    public bool isPlaying => playing;
    public bool isEmitting => playing && emissionRate > 0f;

    /// <summary>The live particles, oldest first.</summary>
    public ReadOnlySpan<Particle> particles => live.AsSpan(0, liveCount);

    public Material? sharedMaterial
    {
        get => materialRef;
        set { materialRef = value; ownsMaterial = false; }
    }

    /// <summary>This system's own copy of its material, made on first access.</summary>
    public Material? material
    {
        get
        {
            if (materialRef != null && !ownsMaterial)
            {
                materialRef = new Material(materialRef) { name = materialRef.name + " (Instance)" };
                ownsMaterial = true;
            }
            return materialRef;
        }
        set { materialRef = value; ownsMaterial = value != null; }
    }

    /// <summary>Starts playing and emits the burst.</summary>
    public void Play()
    {
        playing = true;
        rateCarry = 0f;
        if (burstCount > 0) Emit(burstCount);
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop() => playing = false;

    /// <summary>Removes every live particle.</summary>
    public void Clear() => liveCount = 0;

    /// <summary>Makes the particle buffer (<see cref="maxParticles"/>) and the random source now rather than at the first emission.</summary>
    public void Reserve()
    {
        int cap = Math.Max(1, maxParticles);
        if (live.Length != cap)
        {
            live = new Particle[cap];
            liveCount = 0;
        }
        random ??= new Random(seed != 0 ? seed : Interlocked.Increment(ref seedCounter));
    }

    /// <summary>Emits <paramref name="count"/> particles now (beyond <see cref="maxParticles"/> the oldest make room).</summary>
    public void Emit(int count)
    {
        Reserve();
        Random random = this.random!;
        Vector3 origin = transform.position;
        for (int k = 0; k < count; k++)
        {
            if (liveCount == live.Length)
            {
                Array.Copy(live, 1, live, 0, liveCount - 1);
                liveCount--;
            }
            Vector3 dir = RandomDirection(random);
            live[liveCount++] = new Particle
            {
                position = origin + dir * (shapeRadius * (float)random.NextDouble()),
                velocity = dir * startSpeed,
                lifetime = startLifetime,
                size = startSize,
                color = startColor,
            };
        }
    }

    /// <summary>Advances the particles by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        if (playing && emissionRate > 0f)
        {
            rateCarry += emissionRate * dt;
            int n = (int)rateCarry;
            rateCarry -= n;
            if (n > 0) Emit(n);
        }
        var g = new Vector3(0f, -9.81f * gravityModifier * dt, 0f);
        int w = 0;
        for (int i = 0; i < liveCount; i++)
        {
            Particle p = live[i];
            p.age += dt;
            if (p.age >= p.lifetime) continue;
            p.velocity += g;
            p.position += p.velocity * dt;
            live[w++] = p;
        }
        liveCount = w;
        if (playing && emissionRate <= 0f && liveCount == 0) playing = false;
    }

    /// <summary>Colour of a particle as drawn: start colour faded over its life, times the material's "_BaseColor".</summary>
    public Color DrawColor(in Particle p)
    {
        Color c = p.color;
        if (materialRef != null) c *= materialRef.GetColor(Material.BaseColorId);
        if (fadeOut) c.a *= 1f - p.normalizedAge;
        return c;
    }

    public float DrawSize(in Particle p) => shrink ? p.size * (1f - p.normalizedAge) : p.size;

    static Vector3 RandomDirection(Random r)
    {
        // Uniform on the sphere: z uniform in [−1, 1], angle uniform.
        float z = (float)(r.NextDouble() * 2.0 - 1.0);
        float a = (float)(r.NextDouble() * Math.PI * 2.0);
        float s = MathF.Sqrt(1f - z * z);
        return new Vector3(s * MathF.Cos(a), s * MathF.Sin(a), z);
    }

    internal static List<ParticleSystem> enabledList => enabledSystems;

    protected internal override void Start()
    {
        if (playOnAwake) Play();
    }

    protected internal override void Update() => Simulate(Time.deltaTime);

    protected internal override void OnEnable() => enabledSystems.Add(this);
    protected internal override void OnDisable() => enabledSystems.Remove(this);
    protected internal override void OnDestroy() => enabledSystems.Remove(this);
}
