/*
 * Measures how long the road renderer takes to answer a position query, with and without the extra
 * fourth output. Setup resets the engine, installs the content loader, and lays the named
 * templates end to end on one RoadRenderer. Both benchmarks then sweep the same span in equal
 * steps and only read from that road, and Cleanup resets the engine again.
 */
using BenchmarkDotNet.Attributes;
using Glowlane.Engine;
using Glowlane.Engine.Content;

namespace Glowlane.Benchmarks.Road;

/// <summary>
/// Road sampling by H on a chain of six authored blocks: each invocation sweeps the whole chain once,
/// so every figure is per sample. The samples-per-second column is 1 s divided by the mean.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(SamplesPerSecondConfig))]
public class RoadSamplingBench
{
    const int SamplesPerSweep = 1000;
    static readonly string[] chain = ["CurveLeft", "Straight60", "SBend", "Descent", "HairpinRight", "Climb"];

    RoadRenderer road = null!;
    float span;

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        Resources.root = Path.Combine(Application.dataPath, "Resources");
        ContentLoader.Install();
        road = new GameObject("Road").AddComponent<RoadRenderer>();
        foreach (string name in chain)
            road.roadsTemplates.Add(Resources.Load<RoadBlock>("Roads/" + name) ?? throw new InvalidOperationException($"no road template {name}"));
        // The first call lays the start of the road; the loop then asks for one unit past the last
        // block's finish, and ends only once EnsureRoad has emptied roadsTemplates.
        road.EnsureRoad(0f, 1f);
        while (road.roadsTemplates.Count > 0) road.EnsureRoad(0f, road.roadInstances[^1].instanceFinishHPosition + 1f);
        if (road.roadInstances.Count != chain.Length) throw new InvalidOperationException("the chain should hold six blocks");
        // Stopping 0.01 short of the finish keeps the samples inside the last block.
        span = road.roadInstances[^1].instanceFinishHPosition - 0.01f;
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Reset();

    [Benchmark(Baseline = true, OperationsPerInvoke = SamplesPerSweep)]
    public float GetRoad()
    {
        float sum = 0f;
        for (int i = 0; i < SamplesPerSweep; i++)
        {
            // With i from 0 to 999 the position runs from 0 to 0.999 of span.
            road.GetRoad(span * i / SamplesPerSweep, out Vector3 p, out _, out _);
            sum += p.x;
        }
        return sum;
    }

    [Benchmark(OperationsPerInvoke = SamplesPerSweep)]
    public float GetRoadWithSpeed()
    {
        float sum = 0f;
        for (int i = 0; i < SamplesPerSweep; i++)
        {
            road.GetRoad(span * i / SamplesPerSweep, out Vector3 p, out _, out _, out float c);
            sum += p.x + c;
        }
        return sum;
    }
}
