/// <summary>
/// A taken cube's burst: the piece children fly out along <see cref="directions"/>, shrink and fade, all
/// through one material shared by the pieces of this copy, so a burst changes two colours, not one per piece.
/// </summary>
public sealed class CubeFractureSpreader : Behaviour
{
    /// <summary>The burst holds full strength for the first tenth of this, then fades and shrinks.</summary>
    public const float HoldFraction = 0.1f;

    public static readonly int baseColorProperty = Shader.PropertyToID("_BaseColor");
    public static readonly int emissionColorProperty = Shader.PropertyToID("_EmissionColor");

    /// <summary>Per piece: flight direction and speed factor in the root's local space (jittered once per copy).</summary>
    public Vector3[] directions = [];
    public float fractureSpeed = 5f;
    /// <summary>Time scale of the fade, seconds; the pieces are gone after 1.1 × this.</summary>
    public float lifeTime = 0.4f;

    [NonSerialized] public Transform[] pieces = [];
    [NonSerialized] public Renderer?[] renderers = [];
    /// <summary>Per piece: hidden in the current burst.</summary>
    [NonSerialized] public bool[] skip = [];
    [NonSerialized] public Transform tr = null!;
    [NonSerialized] public Material? mat;
    [NonSerialized] public Color baseColor;
    [NonSerialized] public Color baseEmission;
    [NonSerialized] public Color currColor = Color.white;
    /// <summary>Seconds since the current burst started.</summary>
    [NonSerialized] public float live;

    /// <summary>Seconds a burst is visible.</summary>
    public float burstDuration => (1f + HoldFraction) * lifeTime;

    /// <summary>A burst is under way; false when idle (never burst, or faded out).</summary>
    public bool isBursting => mat != null && live < burstDuration;

    protected override void Awake()
    {
        tr = transform;
        ReadPieces();
        SeededRandom random = SeededRandom.shared;
        for (int i = 0; i < directions.Length; i++)
        {
            float r1 = random.NextFloat(), r2 = random.NextFloat(), r3 = random.NextFloat();
            directions[i] += new Vector3(2f * r1 - 1f, 2f * r2 - 1f, 2f * r3 - 1f);
        }
        // A fresh copy stays hidden until its first burst rather than bursting where it was made.
        live = burstDuration;
        for (int i = 0; i < renderers.Length; i++)
            if (renderers[i] != null) renderers[i]!.enabled = false;
    }

    /// <summary>Collects the piece children and their renderers and gives them all one private material.</summary>
    public void ReadPieces()
    {
        Transform root = transform;
        int n = root.childCount;
        pieces = new Transform[n];
        renderers = new Renderer?[n];
        skip = new bool[n];
        for (int i = 0; i < n; i++)
        {
            Transform child = root.GetChild(i);
            pieces[i] = child;
            Renderer? r = child.gameObject.GetComponent<Renderer>();
            renderers[i] = r;
            if (r == null) continue;
            if (mat == null) mat = r.material;
            else r.sharedMaterial = mat;
        }
        if (mat == null) return;
        baseColor = mat.GetColor(baseColorProperty);
        baseEmission = mat.GetColor(emissionColorProperty);
    }

    /// <summary>Starts a burst from the centre in colour <paramref name="color"/> × the authored colours; about half the pieces show.</summary>
    public void ResetFracture(Color color, Color emissionColor)
    {
        currColor = color * baseColor;
        mat?.SetColor(baseColorProperty, currColor);
        mat?.SetColor(emissionColorProperty, baseEmission * emissionColor);
        SeededRandom random = SeededRandom.shared;
        for (int i = 0; i < pieces.Length; i++)
        {
            pieces[i].localPosition = Vector3.zero;
            bool show = random.NextBool();
            if (renderers[i] != null) renderers[i]!.enabled = show;
            skip[i] = !show;
        }
        live = 0f;
    }

    protected override void Update()
    {
        if (mat == null) return;
        if (live >= burstDuration) return;
        float dt = Time.deltaTime;
        live += dt;
        float alpha = Mathf.Clamp01(1f + HoldFraction - live / lifeTime);
        Color c = currColor;
        c.a = alpha;
        mat.SetColor(baseColorProperty, c * 1.1f);
        float s = MathF.Sqrt(alpha);
        Vector3 size = new(s, s, s);
        float step = dt * fractureSpeed;
        int n = Math.Min(pieces.Length, directions.Length);
        for (int i = 0; i < pieces.Length; i++)
        {
            if (skip[i]) continue;
            Transform piece = pieces[i];
            if (i < n) piece.localPosition += directions[i] * step;
            piece.localScale = size;
        }
        // Faded out: hide the zero-sized pieces so an idle copy costs no draws.
        if (live >= burstDuration)
            for (int i = 0; i < renderers.Length; i++)
                if (renderers[i] != null) renderers[i]!.enabled = false;
    }

    /// <summary>Authoring: one direction per renderer, the centre of its piece's world bounds (offsets from the cube centre at the origin).</summary>
    public void CalcVectors()
    {
        ReadPieces();
        var result = new List<Vector3>(renderers.Length);
        for (int i = 0; i < renderers.Length; i++)
            if (renderers[i] != null) result.Add(renderers[i]!.bounds.center);
        directions = result.ToArray();
    }
}
