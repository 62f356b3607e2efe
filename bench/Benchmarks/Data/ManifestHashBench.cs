using System.IO.Hashing;
using BenchmarkDotNet.Attributes;
using GameTools;
using GameTools.AssetBundles;

namespace Glowlane.Benchmarks.Data;

/// <summary>The manifest's content hash (walks the records) against XxHash64 of its encoded bytes.</summary>
[MemoryDiagnoser]
public class ManifestHashBench
{
    AppManifest manifest = null!;
    byte[] bytes = null!;

    [GlobalSetup]
    public void Setup()
    {
        manifest = ManifestSamples.Manifest(1000, 10);
        bytes = RecordIO.ToBytes(manifest);
    }

    [Benchmark(Baseline = true)]
    public ulong XxHash64OfBytes() => XxHash64.HashToUInt64(bytes);

    [Benchmark]
    public ulong ManifestHash() => manifest.CalculateHash();
}
