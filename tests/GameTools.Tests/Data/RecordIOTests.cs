/*
 * Checks how records and raw bytes reach files and streams through RecordIO, SerializationTools
 * and the network extension. File tests create a TempDataFolder first, because relative names
 * resolve against the folder it sets up, and disposing it ends that setup. The stream tests write
 * the same data in two ways, or read it through a deliberately slow stream, and require identical
 * bytes or hashes.
 */
using GameTools.AssetBundles;

namespace GameTools.Tests.Data;

public class RecordIOTests
{
    [Fact]
    public void Relative_names_resolve_under_the_persistent_data_folder()
    {
        using var folder = new TempDataFolder();
        // The expected path is joined with a plain "/" and not with Path.Combine, so the separator
        // is the same on each platform.
        Assert.Equal(folder.path + "/configCache", RecordIO.ResolvePath("configCache"));
        string rooted = Path.Combine(folder.path, "elsewhere");
        // A rooted path comes back unchanged.
        Assert.Equal(rooted, RecordIO.ResolvePath(rooted));
    }

    [Fact]
    public void Json_file_round_trip_and_the_save_log()
    {
        using var folder = new TempDataFolder();
        var config = new MasterConfig { status = VersionStatus.CanBeUpdated, configHash = 42 };
        using var log = new LogCapture();
        RecordIO.SaveToJsonFile(config, "master.json", indented: true);
        Assert.Contains(log.Infos, l => l.EndsWith(" to : " + folder.path + "/master.json") && l.StartsWith("Saving "));
        // The enum is stored by name rather than number, and an empty list stays on one line as []
        // even in indented output. Renaming an enum member would therefore change the file format.
        Assert.Equal("{\n  \"status\": \"CanBeUpdated\",\n  \"configHash\": 42,\n  \"bundlesHash\": []\n}", File.ReadAllText(folder.File("master.json")));

        var read = RecordIO.LoadFromJsonFile<MasterConfig>("master.json");
        Assert.Equal((VersionStatus.CanBeUpdated, 42UL), (read.status, read.configHash));
    }

    [Fact]
    public void Failed_json_load_logs_and_returns_the_default()
    {
        using var folder = new TempDataFolder();
        // The text breaks off after the colon, so the file exists but cannot be parsed.
        File.WriteAllText(folder.File("broken"), "{\"status\":");
        using var log = new LogCapture();
        var fallback = new MasterConfig { configHash = 7 };
        // Same, not Equal: the object made by the fallback factory is itself returned. Without a
        // factory, as in the next call, the result is a MasterConfig whose configHash is 0.
        Assert.Same(fallback, RecordIO.LoadFromJsonFile("broken", () => fallback));
        Assert.Equal(0UL, RecordIO.LoadFromJsonFile<MasterConfig>("missing", printErrors: false).configHash);
        // One line for the broken file, none for the missing one (no file is a normal first start).
        string error = Assert.Single(log.Errors);
        Assert.StartsWith("Failed to load MasterConfig from " + folder.path + "/broken: Bad Json Format", error);
        Assert.DoesNotContain("\n", error);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Byte_files_with_and_without_length(bool lengthPrefixed)
    {
        using var folder = new TempDataFolder();
        byte[] bytes = [1, 2, 3];
        RecordIO.WriteBytesToFile("blob", bytes, lengthPrefixed);
        // The prefix takes four bytes, so three bytes of data give a file of 7. The file does not
        // record which form was used, so reading must pass the same flag as writing.
        Assert.Equal(lengthPrefixed ? 7 : 3, new FileInfo(folder.File("blob")).Length);
        Assert.Equal(bytes, RecordIO.ReadBytesFromFile("blob", lengthPrefixed));
    }

    [Fact]
    public void WriteToStream_output_reads_back_with_ReadFromStream()
    {
        var list = new List<ResourceId> { new("a", "b"), new("c", "d") };
        var writer = new BinaryDataWriter();
        SerializationTools.WriteToStream(list, writer);
        byte[] bytes = writer.ToArray();
        // The list begins with its element count as a four-byte little-endian integer, here 2.
        Assert.Equal("02000000", Convert.ToHexString(bytes[..4]));

        var read = new List<ResourceId>();
        SerializationTools.ReadFromStream(read, new BinaryDataReader(bytes));
        Assert.Equal(["[pathInBundle=a type=b]", "[pathInBundle=c type=d]"], read.Select(r => r.ToString()));
    }

    [Fact]
    public void Stream_writer_and_reader_agree_with_the_in_memory_forms()
    {
        var manifest = new AppManifest();
        for (int i = 0; i < 300; i++)
        {
            // The hash grows from 0 to 299 characters, so values start at shifting offsets and
            // buffer edges fall in many different places within them.
            var bundle = new BundleManifest("bundle" + i) { hash = new string('h', i) };
            for (int r = 0; r < 5; r++) bundle.resources.Add("res" + r, new ResourceId("Assets/" + i + "/" + r, "Texture2D"));
            manifest.bundlesManifests.Add(bundle);
        }
        byte[] expected = RecordIO.ToBytes(manifest);

        var stream = new MemoryStream();
        // The writer has to be disposed before the bytes are compared, so that buffered output
        // reaches the stream. With leaveOpen the stream survives this and can be rewound for
        // reading.
        using (var writer = new BinaryDataWriter(stream, leaveOpen: true)) manifest.Serialize(writer);
        Assert.Equal(expected, stream.ToArray());

        stream.Position = 0;
        var read = new AppManifest();
        read.Deserialize(new BinaryDataReader(new TrickleStream(stream)));
        // One hash comparison stands in for walking all 300 bundles and their resources.
        Assert.Equal(manifest.CalculateHash(), read.CalculateHash());
    }

    [Fact]
    public void Network_messages_round_trip()
    {
        byte[] bytes = Brisklink.NetworkDataSerializationExtension.Serialize(new ResourceId("p", "t"), 4);
        // Each string is one length byte followed by its text: 01 70 for "p" and 01 74 for "t".
        Assert.Equal("01700174", Convert.ToHexString(bytes));
        // The two extra bytes imitate a receive buffer longer than its message. Deserialize is
        // given the real length and must ignore what follows.
        byte[] padded = [.. bytes, 0xEE, 0xEE];
        var read = Brisklink.NetworkDataSerializationExtension.Deserialize<ResourceId>(padded, bytes.Length);
        Assert.Equal("[pathInBundle=p type=t]", read.ToString());
        // NeedsOneArgument has no parameterless constructor, so CreateInstance must supply the
        // argument itself. It reports through args how many it passed.
        Brisklink.NetworkDataSerializationExtension.CreateInstance(out NeedsOneArgument made, out int args);
        Assert.Equal(1, args);
        Assert.NotNull(made);
    }

    sealed class NeedsOneArgument(string? name)
    {
        public readonly string? name = name;
    }

    /// <summary>Hands out at most 7 bytes per read, so values straddle buffer refills.</summary>
    sealed class TrickleStream(Stream inner) : Stream
    {
        /// <summary>
        /// A Stream may return fewer bytes than requested, so the reader has to keep reading until
        /// a value is complete. An eight-byte value needs at least two calls here.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count) => inner.Read(buffer, offset, Math.Min(count, 7));
        public override bool CanRead => true;
        /// <summary>
        /// Seeking is refused and Length throws, so a reader that relied on either would fail the
        /// test.
        /// </summary>
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
