/// <summary>
/// One stretch of a road description: along <see cref="length"/> the heading turns by <see cref="turn"/>
/// degrees (positive to the right), the road rises by <see cref="climb"/> and banks up to <see cref="bank"/>
/// degrees in the middle. Turn, climb and bank ease in and out, so every stretch starts and ends level.
/// </summary>
[Serializable]
public struct RoadSegment
{
    public float length;
    public float turn;
    public float climb;
    public float bank;

    public RoadSegment(float length, float turn = 0f, float climb = 0f, float bank = 0f)
    {
        this.length = length;
        this.turn = turn;
        this.climb = climb;
        this.bank = bank;
    }
}
