/// <summary>Straight runs of cubes at one lateral value each, consecutive runs at least 0.4 apart.</summary>
public sealed class SticksSection : SectionBase
{
    /// <summary>Smallest lateral step between consecutive sticks.</summary>
    public const float MinStickDistance = 0.4f;

    public int stickCount = 5;
    public float pause = 5f;
    public float cubeCountMult = 1f;
    /// <summary>Mirror every odd-numbered stick.</summary>
    public bool mirrorPong;

    public override IEnumerable<CubeInfo> Evaluate(SeededRandom random) => EvaluatePlan(random);

    public override void Plan(SeededRandom random, SimpleList<CubeStep> into)
    {
        Config cfg = GameController.config;
        int total = cfg.baseCubeCountPerSection;
        float interval = cfg.baseCubeInterval;
        float x = 0f;
        int sticks = ScaledPieces(stickCount, cfg);
        for (int stick = 0; stick < sticks; stick++)
        {
            int n = PieceSize(total, sticks, stick);
            x = NextStickX(random, x, mirrorPong && (stick & 1) == 1);
            for (int i = 0; i < n; i++) into.Add(CubeStep.Cube(x, interval));
            into.Add(CubeStep.Gap(pause));
        }
    }

    /// <summary>Draws lateral values until one lies at least <see cref="MinStickDistance"/> from <paramref name="prev"/>.</summary>
    public static float NextStickX(SeededRandom random, float prev, bool mirrored)
    {
        float x;
        do
        {
            // The overshoot and clamp put about a quarter of the sticks on the road's edges.
            x = Mathf.Clamp(((float)random.NextDouble() * 2f - 1f) * 1.3f, -1f, 1f);
            if (mirrored) x = -x;
        }
        while (MathF.Abs(prev - x) < MinStickDistance);
        return x;
    }
}
