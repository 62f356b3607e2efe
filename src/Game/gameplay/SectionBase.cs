/// <summary>An authored cube pattern: given a random source it plans cubes and pauses, in order.</summary>
public abstract class SectionBase : DataAsset
{
    /// <summary>Capacity of the cube pack that holds this section's cubes.</summary>
    public virtual int maxCubes => GameController.config.baseCubeCountPerSection;

    /// <summary>
    /// Appends the section's items to <paramref name="into"/>, drawing from <paramref name="random"/> in the same order
    /// as <see cref="Evaluate"/>. Sections that only yield items get this from their <see cref="Evaluate"/>.
    /// </summary>
    public virtual void Plan(SeededRandom random, SimpleList<CubeStep> into)
    {
        foreach (CubeInfo item in Evaluate(random))
            into.Add(item is Pause p ? CubeStep.Gap(p.pause) : CubeStep.Cube(item.x, item.zDelta));
    }

    /// <summary>The items one by one, for tools and tests; the game plans with <see cref="Plan"/>.</summary>
    public virtual IEnumerable<CubeInfo> Evaluate(SeededRandom random)
    {
        yield break;
    }

    /// <summary><see cref="Evaluate"/> for a section that implements <see cref="Plan"/>.</summary>
    protected IEnumerable<CubeInfo> EvaluatePlan(SeededRandom random)
    {
        var steps = new SimpleList<CubeStep>();
        Plan(random, steps);
        for (int i = 0; i < steps.Count; i++) yield return steps[i].ToInfo();
    }

    /// <summary><paramref name="authored"/> pieces scaled by the level's <c>sectionPieceScale</c>: at least one, at most one per two cubes.</summary>
    public static int ScaledPieces(int authored, Config cfg) =>
        cfg.sectionPieceScale == 1f ? authored
            : Math.Clamp((int)MathF.Round(authored * cfg.sectionPieceScale), 1, Math.Max(1, cfg.baseCubeCountPerSection / 2));

    /// <summary>Size of piece <paramref name="index"/> when <paramref name="total"/> cubes are split into <paramref name="pieces"/>: the last one takes the remainder.</summary>
    public static int PieceSize(int total, int pieces, int index) =>
        total / pieces + (index == pieces - 1 ? total % pieces : 0);
}
