/*
 * Times encoding and decoding of one manifest in two formats, with MessagePack as the baseline of
 * both categories. Setup builds the manifest once, copies it into the plain records and encodes
 * each form, so the encode methods start from ready objects and the decode methods from ready
 * bytes.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using GameTools;
using GameTools.AssetBundles;
using MessagePack;

namespace Glowlane.Benchmarks.Data;

/// <summary>An AppManifest of 1000 bundles × 10 resources, our binary form against MessagePack on plain records.</summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class ManifestCodecBench
{
    AppManifest manifest = null!;
    PlainManifest plain = null!;
    byte[] ours = null!;
    byte[] theirs = null!;

    [GlobalSetup]
    public void Setup()
    {
        manifest = ManifestSamples.Manifest(1000, 10);
        plain = ManifestSamples.Plain(manifest);
        // Encoding here keeps its cost out of the decode figures; each array can be read only by
        // the codec that wrote it.
        ours = RecordIO.ToBytes(manifest);
        theirs = MessagePackSerializer.Serialize(plain);
    }

    [BenchmarkCategory("Encode"), Benchmark(Baseline = true)]
    public byte[] MessagePackEncode() => MessagePackSerializer.Serialize(plain);

    [BenchmarkCategory("Encode"), Benchmark]
    public byte[] GlowlaneEncode() => RecordIO.ToBytes(manifest);

    [BenchmarkCategory("Decode"), Benchmark(Baseline = true)]
    public PlainManifest MessagePackDecode() => MessagePackSerializer.Deserialize<PlainManifest>(theirs);

    [BenchmarkCategory("Decode"), Benchmark]
    public AppManifest GlowlaneDecode() => RecordIO.FromBytes<AppManifest>(ours);
}
