/// <summary>Cubes following a lateral curve, split into <see cref="count"/> pieces that each walk the curve.</summary>
public sealed class Section : SectionBase
{
    public float lengthMultiplier = 1f;
    /// <summary>Lateral shape: 0 maps to x = −1, 1 to x = +1 (before mirroring).</summary>
    public AnimationCurve curve = new();
    public int count = 1;
    /// <summary>Gap after each piece, in units of the cube interval.</summary>
    public int cubePauseBetweenPieces = 10;

    public override IEnumerable<CubeInfo> Evaluate(SeededRandom random) => EvaluatePlan(random);

    public override void Plan(SeededRandom random, SimpleList<CubeStep> into)
    {
        Config cfg = GameController.config;
        int total = cfg.baseCubeCountPerSection;
        float interval = cfg.baseCubeInterval;
        float mirror = random.NextBool() ? 1f : -1f;
        float curveEnd = curve.length == 0 ? 0f : curve[curve.length - 1].time;
        int pieces = ScaledPieces(count, cfg);
        for (int s = 0; s < pieces; s++)
        {
            int n = PieceSize(total, pieces, s);
            for (int i = 0; i < n; i++)
            {
                float t = Mathf.Clamp01(i / (float)(n - 1));
                float u = Mathf.Clamp01(curveEnd * t);
                float v = curve.Evaluate(u);
                into.Add(CubeStep.Cube((2f * v - 1f) * mirror, interval));
            }
            into.Add(CubeStep.Gap(interval * cubePauseBetweenPieces));
        }
    }
}
