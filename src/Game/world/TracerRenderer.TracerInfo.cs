public sealed partial class TracerRenderer
{
    /// <summary>One live tracer; changed in place through <see cref="SimpleList{T}.AtRef"/>.</summary>
    public struct TracerInfo
    {
        public Transform tr;
        public TrailRenderer renderer;
        /// <summary>Fixed road-space offset: x lateral, y up, z forward.</summary>
        public Vector3 shift;
        public float currHPos;
    }
}
