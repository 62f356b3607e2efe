/// <summary>A point on the road: the block that covers it and the distance into that block.</summary>
public struct RoadRef
{
    public RoadBlock block;
    /// <summary>Distance into the block divided by its length.</summary>
    public float relativePos;
    /// <summary>Distance into the block in length units.</summary>
    public float absolutePos;

    public readonly float SampleSpeedCoeff() => block.customSpeedCoeff.Evaluate(absolutePos);
}
