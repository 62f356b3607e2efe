/// <summary>The per-frame colour engine: road emission bands and cube colours by the rider's progress, and the colour wave.</summary>
public partial class VisualSceneSetup
{
    /// <summary>The end H of the road painted by <see cref="FillRoadsWithDefaultColor"/>: far beyond any level.</summary>
    public const float WholeRoadEnd = 268435456f;
    /// <summary>The base colour is repainted each frame from the rider up to this H, not further.</summary>
    public const float BaseRepaintEnd = 1000f;
    /// <summary>Where <see cref="wavePos"/> starts a level: beyond the fade-out, so no wave shows.</summary>
    public const float IdleWavePos = 300f;
    /// <summary>Gradient painting reaches only this many blocks at the front of the chain, the ones near the rider.</summary>
    public const int GradientBlocks = 3;

    /// <summary>
    /// The colour pass of one frame at rider position <paramref name="h"/>: visibility, base colour,
    /// per-line colours by hits and misses, the wave, then uploads of road bands and cube colours.
    /// </summary>
    public void UpdateLevelVisuals(float h, float dt)
    {
        CubeRenderer? cubes = cubeRenderer;
        cubes?.UpdateVisibility(h, visibilityDistance);
        Color b = baseColor;
        if (updateRoadEmissionColors) SetRoadEmissionColors(b, h, BaseRepaintEnd);
        if (cubes != null)
            for (int i = 0; i < cubes.currPackCount; i++) PaintLine(ref cubes.packs[i], b);
        if (useWave && !PlayerSettings.noFlashes) RunWave(h, dt, cubes);
        if (cubes != null) LiftCubeColors(cubes);
        UploadRoadBands();
        cubes?.UpdateVisibleCubesProperties();
    }

    void PaintLine(ref CubePack pack, Color b)
    {
        if (pack.miss > 0)
        {
            if (updateCubeColor) pack.SetConstantColors(missedStreakColor);
            SetRoadEmissionColors(missedRoad, pack.hPosStart, pack.hPosEnd);
        }
        else if (pack.hit > 0)
        {
            float p = ColorProjection.HitProgress(pack.hit, pack.total);
            if (updateCubeColor) ColorProjection.ProjectReverse(cubeHighlightGradient, pack.color, 0, pack.total, p, 0f);
            SetRoadEmissionColors(cubeHighlightGradient, pack.hPosStart, pack.hPosEnd, p);
            SetRoadColorFade(cubeHighlightGradient.Evaluate(p), pack.hPosEnd, pack.hPosEnd + roadHighlightGradientFadeDistance);
        }
        else
        {
            // Untouched lines show the base colour even when hit and missed lines keep theirs.
            pack.SetConstantColors(b);
            SetRoadEmissionColors(b, pack.hPosStart, pack.hPosEnd);
        }
    }

    // Cubes painted like the band beneath them melt into it: the lines repainted this frame in road colours
    // (untouched ones, and hit ones when cube colours follow) are lifted toward white, wave included.
    // Missed cubes keep their own colour, and lines not repainted are not lifted twice.
    void LiftCubeColors(CubeRenderer cubes)
    {
        if (cubeWhiten == 0f && cubeGlow == 1f) return;
        for (int i = 0; i < cubes.currPackCount; i++)
        {
            ref CubePack pack = ref cubes.packs[i];
            if (pack.miss > 0 || (pack.hit > 0 && !updateCubeColor)) continue;
            Vector4[] colors = pack.color;
            for (int k = 0; k < pack.currentCount; k++) colors[k] = Lift(colors[k]);
        }
    }

    /// <summary>A colour as a cube shows it: mixed <see cref="cubeWhiten"/> toward white, times <see cref="cubeGlow"/>; alpha kept.</summary>
    public Vector4 Lift(Vector4 c)
    {
        float w = Mathf.Clamp01(cubeWhiten), g = cubeGlow;
        return new Vector4((c.x + (1f - c.x) * w) * g, (c.y + (1f - c.y) * w) * g, (c.z + (1f - c.z) * w) * g, c.w);
    }

    void RunWave(float h, float dt, CubeRenderer? cubes)
    {
        wavePos += waveSpeed * dt;
        float start = h + wavePos;
        float end = start + waveLength;
        float opacity = ColorProjection.WaveOpacity(wavePos, waveDecayLength, waveFullDecayDistance);
        SetRoadEmissionColorsBlend(waveGradient, start, end, 1f, opacity);
        if (cubes == null) return;
        for (int i = 0; i < cubes.currPackCount; i++)
        {
            ref CubePack pack = ref cubes.packs[i];
            // A missed line stays marked under the wave: washed alike, its cubes would melt into its road.
            if (pack.miss > 0)
            {
                if (opacity > 0f) SetRoadEmissionColors(missedRoad, pack.hPosStart, pack.hPosEnd);
                continue;
            }
            // The nearest cube sits in the last slot.
            ColorProjection.ProjectBlendGradient(waveGradient, pack.color, pack.hPosStart, pack.hPosEnd, start, end, 1f, opacity, true);
        }
    }

    void UploadRoadBands()
    {
        if (roadRenderer == null) return;
        List<RoadBlock> blocks = roadRenderer.roadInstances;
        for (int i = 0; i < blocks.Count; i++) blocks[i].UpdateEmissionColors();
    }

    /// <summary>The whole road in the base colour (the run loop's idle paint).</summary>
    public void FillRoadsWithDefaultColor() => SetRoadEmissionColors(baseColor, 0f, WholeRoadEnd);

    /// <summary><paramref name="color"/> over [<paramref name="hStart"/>, <paramref name="hEnd"/>] on every block of the chain.</summary>
    public void SetRoadEmissionColors(Color color, float hStart, float hEnd) =>
        PaintRoad(new SolidPaint(color, hStart, hEnd), int.MaxValue);

    /// <summary><paramref name="color"/> at full strength at <paramref name="hStart"/>, fading into the road's colour by <paramref name="hEnd"/>, on every block.</summary>
    public void SetRoadColorFade(Color color, float hStart, float hEnd) =>
        PaintRoad(new FadePaint(color, hStart, hEnd), int.MaxValue);

    /// <summary><paramref name="gradient"/> laid over [<paramref name="hStart"/>, <paramref name="hEnd"/>] (stretched by <paramref name="scale"/>) on the blocks near the rider.</summary>
    public void SetRoadEmissionColors(Gradient gradient, float hStart, float hEnd, float scale) =>
        PaintRoad(new GradientPaint(gradient, hStart, hEnd, scale, -1f), GradientBlocks);

    /// <summary>As the gradient form, mixed over the road's colours by the gradient's alpha times <paramref name="opacity"/>.</summary>
    public void SetRoadEmissionColorsBlend(Gradient gradient, float hStart, float hEnd, float scale, float opacity) =>
        PaintRoad(new GradientPaint(gradient, hStart, hEnd, scale, opacity), GradientBlocks);

    /// <summary>One way of painting a block's emission bands; a struct, so the loop below calls it without allocating.</summary>
    interface IRoadPaint
    {
        void Paint(RoadBlock block);
    }

    readonly record struct SolidPaint(Color color, float hStart, float hEnd) : IRoadPaint
    {
        public void Paint(RoadBlock b) =>
            ColorProjection.ProjectColor(color, b.emissionColors, b.instanceStartHPosition, b.instanceFinishHPosition, hStart, hEnd);
    }

    readonly record struct FadePaint(Color color, float hStart, float hEnd) : IRoadPaint
    {
        public void Paint(RoadBlock b) =>
            ColorProjection.ProjectColorFade(color, b.emissionColors, b.instanceStartHPosition, b.instanceFinishHPosition, hStart, hEnd, 1f, false);
    }

    /// <summary>A gradient laid on (<paramref name="opacity"/> below 0) or blended over the bands.</summary>
    readonly record struct GradientPaint(Gradient gradient, float hStart, float hEnd, float scale, float opacity) : IRoadPaint
    {
        public void Paint(RoadBlock b)
        {
            if (opacity < 0f) ColorProjection.ProjectGradient(gradient, b.emissionColors, b.instanceStartHPosition, b.instanceFinishHPosition, hStart, hEnd, scale, false);
            else ColorProjection.ProjectBlendGradient(gradient, b.emissionColors, b.instanceStartHPosition, b.instanceFinishHPosition, hStart, hEnd, scale, opacity, false);
        }
    }

    /// <summary>Paints the first <paramref name="maxBlocks"/> blocks of the chain, when this scene paints its road at all.</summary>
    void PaintRoad<TPaint>(in TPaint paint, int maxBlocks) where TPaint : struct, IRoadPaint
    {
        if (!updateRoadEmissionColors || roadRenderer == null) return;
        List<RoadBlock> blocks = roadRenderer.roadInstances;
        int n = Math.Min(maxBlocks, blocks.Count);
        for (int i = 0; i < n; i++) paint.Paint(blocks[i]);
    }

    /// <summary>Spawns and moves every tracer stream; spawning speeds up with the combo multiplier.</summary>
    public void UpdateTracers(float h, int comboMultiplier, float dt) => DriveTracers(h, comboMultiplier, dt);

    /// <summary>Draws the decorations, then the cubes, for <see cref="cam"/>.</summary>
    public void Render()
    {
        if (cam == null) return;
        RenderDecorations(cam);
        cubeRenderer?.Render(cam);
    }

    /// <summary>Records the decorations, then the cubes (with <paramref name="overrideMaterial"/> when given), into <paramref name="cb"/>.</summary>
    public void Render(CommandBuffer cb, Material? overrideMaterial)
    {
        RecordDecorations(cb);
        cubeRenderer?.Render(cb, overrideMaterial);
    }

    // Hooks for the decoration and tracer renderers the scene may hold; without them these calls compile away.
    partial void DriveTracers(float h, int comboMultiplier, float dt);
    partial void RenderDecorations(Camera camera);
    partial void RecordDecorations(CommandBuffer cb);

    /// <summary>Called at level start and by the preview; the camera needs no preparation.</summary>
    public void InitCameraRender() { }
}
