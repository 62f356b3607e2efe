/// <summary>An authored cube pattern: given a random source it yields cubes and pauses, lazily.</summary>
public abstract class SectionBase : DataAsset
{
    /// <summary>Capacity of the cube pack that holds this section's cubes.</summary>
    public virtual int maxCubes => GameController.config.baseCubeCountPerSection;

    public virtual IEnumerable<CubeInfo> Evaluate(SeededRandom random)
    {
        yield break;
    }

    /// <summary>Size of piece <paramref name="index"/> when <paramref name="total"/> cubes are split into <paramref name="pieces"/>: the last one takes the remainder.</summary>
    public static int PieceSize(int total, int pieces, int index) =>
        total / pieces + (index == pieces - 1 ? total % pieces : 0);
}
