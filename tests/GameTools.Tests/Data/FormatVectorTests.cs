/*
 * Pins the hashes, bytes and JSON text of the serialized records to literal values, so that a
 * format change which would make stored data unreadable fails here. Records go through RecordIO,
 * while single values go through BinaryDataWriter and BinaryDataReader directly. The tests also
 * fix which error each kind of damaged input raises, and how comparison differences are logged.
 * Small helpers build the shared sample inputs.
 */
using GameTools.AssetBundles;

namespace GameTools.Tests.Data;

public class FormatVectorTests
{
    [Fact]
    public void AppData_is_its_seed_no_bytes_and_an_empty_object()
    {
        var data = new AppData();
        // There are no fields to mix in, so the hash stays at its starting value.
        Assert.Equal(3854786322544UL, data.CalculateHash());
        Assert.Empty(RecordIO.ToBytes(data));
        Assert.Equal("{}", RecordIO.ToJsonText(data, indented: false));
        Assert.Equal("{}", RecordIO.ToJsonText(data, indented: true));
    }

    [Fact]
    public void Empty_AppManifest_is_four_zero_bytes_and_its_known_hash()
    {
        var manifest = new AppManifest();
        // The four bytes are the 32-bit count of an empty bundle list.
        Assert.Equal("00000000", Convert.ToHexString(RecordIO.ToBytes(manifest)));
        Assert.Equal(7439034433567328UL, manifest.CalculateHash());
        // An empty list hashes to its bare seed, which is then mixed into the manifest's seed.
        Assert.Equal(ContentHash.Mix(2226662029271UL, 1393003535247UL), manifest.CalculateHash());
    }

    [Fact]
    public void ResourceId_of_a_and_b()
    {
        var id = new ResourceId("a", "b");
        // Each string is a length and its UTF-8 bytes: 01 61 is "a" and 01 62 is "b".
        Assert.Equal("01610162", Convert.ToHexString(RecordIO.ToBytes(id)));
        Assert.Equal(11096306542517673776UL, id.CalculateHash());
    }

    /// <summary>
    /// Two lanes start at 5381 and take characters in turn; the second is multiplied by 1566083941
    /// and added to the first. For "a" the first lane is 177573 ^ 97 = 177604 and for "b" 177607,
    /// so the results differ by 3. Hashing stops at a NUL character, so "cd" in the last case has
    /// no effect.
    /// </summary>
    [Theory]
    [InlineData("a", 372029373)]
    [InlineData("b", 372029376)]
    [InlineData("BundleManifest", 151564891)]
    [InlineData("List`1", -340019353)]
    [InlineData("", unchecked(5381 + 5381 * 1566083941))]
    [InlineData("ab\0cd", unchecked(((5381 * 33) ^ 'a') + ((5381 * 33) ^ 'b') * 1566083941))]
    public void String_hash(string text, int expected) => Assert.Equal(expected, ContentHash.StringHash(text));

    /// <summary>
    /// Type.Name leaves out generic arguments: a list of bundles is just List`1, so lists of other
    /// element types would get the same seed.
    /// </summary>
    public static TheoryData<string, ulong> Seeds => new()
    {
        { typeof(AppManifest).Name, AppManifest.HashSeed },
        { typeof(AppData).Name, AppData.HashSeed },
        { typeof(BundleManifest).Name, BundleManifest.HashSeed },
        { typeof(ResourceId).Name, ResourceId.HashSeed },
        { typeof(List<BundleManifest>).Name, SerializationExtensions.BundleManifestListSeed },
        { typeof(Dictionary<string, ResourceId>).Name, SerializationExtensions.ResourceIdDictionarySeed },
        { typeof(int[]).Name, SerializationExtensions.Int32ArraySeed },
        { "ReactiveCollection`1", SerializationExtensions.ReactiveCollectionSeed },
    };

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Every_seed_follows_from_its_type_name(string typeName, ulong seed) =>
        Assert.Equal(seed, ContentHash.Seed(typeName));

    [Fact]
    public void Seed_table_values()
    {
        // Literal values catch a change to the seed function and the constants together, which the
        // theory above would let through.
        Assert.Equal(2226662029271UL, AppManifest.HashSeed);
        Assert.Equal(1018599092804UL, BundleManifest.HashSeed);
        Assert.Equal(2636497304557UL, ResourceId.HashSeed);
        Assert.Equal(1393003535247UL, SerializationExtensions.BundleManifestListSeed);
        Assert.Equal(765919428199UL, SerializationExtensions.ResourceIdDictionarySeed);
        Assert.Equal(1833235095714UL, SerializationExtensions.Int32ArraySeed);
        Assert.Equal(1915280573328UL, SerializationExtensions.ReactiveCollectionSeed);
    }

    [Fact]
    public void Manifest_hash_mixes_name_hash_and_resources_in_order()
    {
        var bundle = new BundleManifest("b1") { hash = "h" };
        bundle.resources.Add("k", new ResourceId("p", "t"));
        var manifest = new AppManifest();
        manifest.bundlesManifests.Add(bundle);

        // Built from the inside out: map seed, key, then value hash; bundle seed, name, hash text,
        // then map; list seed, then bundle; manifest seed, then list. Reordering fields in the
        // record's own hash would break this chain.
        ulong map = ContentHash.Mix(ContentHash.Mix(765919428199UL, "k"), new ResourceId("p", "t").CalculateHash());
        ulong bundleHash = ContentHash.Mix(ContentHash.Mix(ContentHash.Mix(1018599092804UL, "b1"), "h"), map);
        ulong list = ContentHash.Mix(1393003535247UL, bundleHash);
        Assert.Equal(ContentHash.Mix(2226662029271UL, list), manifest.CalculateHash());
    }

    [Fact]
    public void String_of_200_ascii_characters_has_a_two_byte_prefix()
    {
        var writer = new BinaryDataWriter();
        writer.Write(new string('x', 200));
        byte[] bytes = writer.ToArray();
        Assert.Equal(202, bytes.Length);
        // The length is stored seven bits at a time, lowest first, with the top bit meaning that
        // more follows. 200 = 128 + 72, so the first byte is 0x48 | 0x80 = 0xC8 and the second is
        // 1.
        Assert.Equal(0xC8, bytes[0]);
        Assert.Equal(0x01, bytes[1]);
        Assert.Equal(new string('x', 200), new BinaryDataReader(bytes).ReadString());
    }

    [Fact]
    public void Multibyte_strings_round_trip_with_their_utf8_byte_count()
    {
        const string text = "жёлтый 🚲 road";
        var writer = new BinaryDataWriter();
        writer.Write(text);
        byte[] bytes = writer.ToArray();
        // The prefix counts bytes, not characters: Cyrillic letters take two and the emoji four.
        // The total is below 128, so the prefix fits in one byte.
        Assert.Equal(System.Text.Encoding.UTF8.GetByteCount(text), bytes[0]);
        Assert.Equal(text, new BinaryDataReader(bytes).ReadString());
    }

    [Fact]
    public void Null_string_cannot_be_written_or_hashed()
    {
        Assert.Throws<ArgumentNullException>(() => new BinaryDataWriter().Write((string)null!));
        Assert.Throws<ArgumentNullException>(() => new ResourceId(null!, "t").CalculateHash());
    }

    /// <summary>
    /// Each bundle takes six bytes: two empty strings of one byte and a zero resource count of
    /// four. The data is complete for any count, so a failure comes from the count limit and not
    /// from input running out.
    /// </summary>
    static byte[] ManifestOfEmptyBundles(int count)
    {
        var writer = new BinaryDataWriter();
        writer.Write(count);
        for (int i = 0; i < count; i++)
        {
            writer.Write("");
            writer.Write("");
            writer.Write(0);
        }
        return writer.ToArray();
    }

    [Fact]
    public void Count_of_1000_is_read_and_1001_is_corrupt()
    {
        Assert.Equal(1000, RecordIO.FromBytes<AppManifest>(ManifestOfEmptyBundles(1000)).bundlesManifests.Count);
        Assert.Throws<QuorvexCorruptedOrInvalidDataLayout>(() => RecordIO.FromBytes<AppManifest>(ManifestOfEmptyBundles(1001)));
    }

    [Theory]
    [InlineData(1001)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void Bad_counts_of_lists_and_arrays_are_corrupt(int count)
    {
        // The input is the count alone, so it must be checked before any element is read;
        // otherwise 1001 would end as an end-of-data error.
        byte[] bytes = BitConverter.GetBytes(count);
        Assert.Throws<QuorvexCorruptedOrInvalidDataLayout>(() => RecordIO.FromBytes<AppManifest>(bytes));
        Assert.Throws<QuorvexCorruptedOrInvalidDataLayout>(() => new BinaryDataReader(bytes).ReadSystem_Int32Array());
    }

    [Fact]
    public void Negative_dictionary_count_gives_no_entries()
    {
        var bundle = new BundleManifest();
        // The bytes are "n", "h" and a count of -1. Unlike a list or array, a dictionary treats a
        // negative count as empty.
        bundle.Deserialize(new BinaryDataReader([0x01, 0x6E, 0x01, 0x68, 0xFF, 0xFF, 0xFF, 0xFF]));
        Assert.Equal("n", bundle.name);
        Assert.Empty(bundle.resources);
    }

    [Fact]
    public void Duplicate_dictionary_key_is_an_error()
    {
        var bundle = new BundleManifest("n") { hash = "h" };
        bundle.resources.Add("k", new ResourceId("p", "t"));
        // Bytes 0 to 3 are the name and hash, 4 to 7 the entry count, and the single entry starts
        // at 8. The slices below depend on both strings being one character long.
        byte[] bytes = RecordIO.ToBytes(bundle);
        // Claim two entries and repeat the one stored.
        byte[] doubled = [.. bytes[..4], 2, 0, 0, 0, .. bytes[8..], .. bytes[8..]];
        Assert.Throws<ArgumentException>(() => RecordIO.FromBytes<BundleManifest>(doubled));
    }

    [Fact]
    public void Truncated_input_is_the_end_of_data_error()
    {
        byte[] bytes = RecordIO.ToBytes(new ResourceId("abc", "def"));
        // Dropping the last byte leaves a prefix of 3 with just two bytes behind it.
        Assert.Throws<EndOfStreamException>(() => RecordIO.FromBytes<ResourceId>(bytes[..^1]));
    }

    static MasterConfig SampleMasterConfig()
    {
        var config = new MasterConfig { status = VersionStatus.UpToDate, configHash = 5 };
        // One missing value and one at the top of the range cover both forms of the optional
        // number.
        config.bundlesHash.Add(PlatformKey.Android, null);
        config.bundlesHash.Add(PlatformKey.iOS, ulong.MaxValue);
        return config;
    }

    [Fact]
    public void Platform_key_map_in_json_both_ways()
    {
        // The map is written as an array of key and value objects, enumerations by name, and the
        // large number unquoted although it exceeds a signed 64-bit integer.
        const string json =
            "{\"status\":\"UpToDate\",\"configHash\":5,\"bundlesHash\":[{\"key\":\"Android\",\"value\":null},{\"key\":\"iOS\",\"value\":18446744073709551615}]}";
        Assert.Equal(json, RecordIO.ToJsonText(SampleMasterConfig(), indented: false));

        MasterConfig read = RecordIO.FromJsonText<MasterConfig>(json);
        Assert.Equal(VersionStatus.UpToDate, read.status);
        Assert.Equal(5UL, read.configHash);
        Assert.Equal([PlatformKey.Android, PlatformKey.iOS], read.bundlesHash.Keys);
        Assert.False(read.bundlesHash[PlatformKey.Android].HasValue);
        Assert.Equal(ulong.MaxValue, read.bundlesHash[PlatformKey.iOS]);
    }

    [Fact]
    public void Platform_key_map_in_binary_both_ways()
    {
        byte[] bytes = RecordIO.ToBytes(SampleMasterConfig());
        // Little-endian fields in order: status 1, the 64-bit configHash 5, and two entries.
        // Android is key 0 with presence flag 00 and nothing after it; iOS is key 1 with flag 01
        // and eight bytes.
        Assert.Equal("01000000" + "0500000000000000" + "02000000" + "00000000" + "00" + "01000000" + "01" + "FFFFFFFFFFFFFFFF",
            Convert.ToHexString(bytes));
        MasterConfig read = RecordIO.FromBytes<MasterConfig>(bytes);
        Assert.Null(read.bundlesHash[PlatformKey.Android]);
        Assert.Equal(ulong.MaxValue, read.bundlesHash[PlatformKey.iOS]);
    }

    /// <summary>
    /// Matching ignores case and spaces, so "must be updated" is MustBeUpdated. Unknown names and
    /// null give NotDefined instead of an error.
    /// </summary>
    [Theory]
    [InlineData("\"CanBeUpdated\"", VersionStatus.CanBeUpdated)]
    [InlineData("\"must be updated\"", VersionStatus.MustBeUpdated)]
    [InlineData("\"uptodate\"", VersionStatus.UpToDate)]
    [InlineData("\"Obsolete\"", VersionStatus.NotDefined)]
    [InlineData("null", VersionStatus.NotDefined)]
    public void Enumerations_are_read_by_name_with_zero_as_fallback(string value, VersionStatus expected)
    {
        var read = RecordIO.FromJsonText<MasterConfig>("{\"status\":" + value + "}");
        Assert.Equal(expected, read.status);
    }

    [Fact]
    public void Unknown_platform_name_reads_as_android()
    {
        // Android is the zero value of PlatformKey, so the unknown name falls back to it and its
        // number is stored under that key.
        var read = RecordIO.FromJsonText<MasterConfig>("{\"bundlesHash\":[{\"key\":\"Symbian\",\"value\":1}]}");
        Assert.Equal(1UL, read.bundlesHash[PlatformKey.Android]);
    }

    [Theory]
    [InlineData("{\"bundlesHash\":{}}")]
    [InlineData("{\"bundlesHash\":[1]}")]
    [InlineData("{\"bundlesHash\":5}")]
    public void Platform_key_map_that_is_not_an_array_of_objects_is_bad_json(string json) =>
        Assert.Equal("Bad Json Format", Assert.Throws<JsonSerializationException>(() => RecordIO.FromJsonText<MasterConfig>(json)).Message);

    [Fact]
    public void Int_array_compare_check_logs_each_difference()
    {
        using var log = new LogCapture();
        // With an empty path the message starts at the separator, followed by the index of the
        // differing element.
        new[] { 1, 2 }.CompareCheck([1, 3], new Stack<string>());
        Assert.Equal(["/1 is different, self: 2 other: 3"], log.Errors);
    }

    [Fact]
    public void Compare_path_prints_from_the_outermost_field()
    {
        // A Stack enumerates from the top, so the path has to be reversed for "config", pushed
        // first, to print first.
        var path = new Stack<string>();
        path.Push("config");
        path.Push("levels");
        using var log = new LogCapture();
        new[] { 1 }.CompareCheck([1, 2], path);
        Assert.Equal(["config/levels/Length is different, self: 1 other: 2"], log.Errors);
    }

    [Theory]
    [InlineData(true, false, "p/f is different, self: not null other: null")]
    [InlineData(false, true, "p/f is different, self: null other: not null")]
    public void CompareNull_logs_when_only_one_is_present(bool selfPresent, bool otherPresent, string expected)
    {
        var path = new Stack<string>();
        path.Push("p");
        using var log = new LogCapture();
        // False means the pair does not match, and the difference has already been logged by then.
        Assert.False(SerializationTools.CompareNull(path, "f", selfPresent ? "x" : null, otherPresent ? "y" : null));
        Assert.Equal([expected], log.Errors);
    }

    [Fact]
    public void Int_array_members()
    {
        int[] values = [3, -1, 7];
        var writer = new BinaryDataWriter();
        values.Serialize(writer);
        Assert.Equal(values, new BinaryDataReader(writer.ToArray()).ReadSystem_Int32Array());

        // The elements are mixed into the seed in order, without the array's length.
        ulong h = ContentHash.Mix(ContentHash.Mix(ContentHash.Mix(1833235095714UL, 3), -1), 7);
        Assert.Equal(h, values.CalculateHash());

        var json = new StringWriter();
        values.WriteJson(new JsonWriter(json));
        Assert.Equal("[3,-1,7]", json.ToString());
        var reader = new JsonReader("[4, 5]");
        // One Read puts the reader on the opening bracket, where ReadFromJson expects it. The
        // result is a new array: values keeps its three elements for the check below.
        reader.Read();
        Assert.Equal([4, 5], values.ReadFromJson(reader));

        int[] target = new int[2];
        // An array cannot grow, so a target of two takes the first two values and the third is
        // dropped.
        target.UpdateFrom(values);
        Assert.Equal([3, -1], target);
    }

    [Fact]
    public void Byte_array_and_character_hashes()
    {
        // Recomputes the hash by hand. For byte 1: (0 + 1) * 1025 = 1025, then 1025 ^ (1025 >> 6)
        // = 1025 ^ 16 = 1041, which the next byte builds on. Empty input never enters the loop and
        // stays 0.
        uint expected = 0;
        foreach (byte b in new byte[] { 1, 200 })
        {
            expected = unchecked((expected + b) * 1025);
            expected ^= expected >> 6;
        }
        Assert.Equal(expected, SerializationTools.CalculateHash(new byte[] { 1, 200 }));
        Assert.Equal(0u, SerializationTools.CalculateHash(Array.Empty<byte>()));

        // The string version uses 64 bits and other constants: 97 * 32769 = 3178593, and xor with
        // its own shift by 10, which is 3104, gives 3181633.
        ulong h = unchecked(('a' + 0UL) * 32769);
        h ^= h >> 10;
        Assert.Equal(h, SerializationTools.CalculateHash("a"));
    }

    [Fact]
    public void Optional_values_and_base64()
    {
        var writer = new BinaryDataWriter();
        SerializationTools.Write(writer, (uint?)null);
        SerializationTools.Write(writer, (uint?)7);
        SerializationTools.Write(writer, (ulong?)9);
        // A null is a single 00 byte; a present value is 01 followed by its full four or eight
        // bytes.
        Assert.Equal("00" + "0107000000" + "010900000000000000", Convert.ToHexString(writer.ToArray()));
        var reader = new BinaryDataReader(writer.ToArray());
        Assert.Null(SerializationTools.ReadNullableUInt32(reader));
        Assert.Equal(7u, SerializationTools.ReadNullableUInt32(reader));
        Assert.Equal(9ul, SerializationTools.ReadNullableUInt64(reader));

        Assert.Equal("AQID", SerializationTools.ToBase64([1, 2, 3]));
        Assert.Equal(new byte[] { 1, 2, 3, 4 }, SerializationTools.FromBase64("AQIDBA=="));
    }

    /// <summary>
    /// Widths of one and eight bytes, with Far needing all eight. Signed8 has an underlying type
    /// that ReadEnum refuses.
    /// </summary>
    enum Tiny : byte { A, B }
    enum Wide : long { A, Far = long.MaxValue }
    enum Signed8 : sbyte { A }

    [Fact]
    public void Enumerations_in_binary_take_their_underlying_width()
    {
        var writer = new BinaryDataWriter();
        SerializationTools.WriteEnum(writer, Tiny.B);
        SerializationTools.WriteEnum(writer, Wide.Far);
        SerializationTools.WriteEnum(writer, VersionStatus.MustBeUpdated);
        Assert.Equal(1 + 8 + 4, writer.WrittenSpan.Length);
        var reader = new BinaryDataReader(writer.ToArray());
        Assert.Equal(Tiny.B, SerializationTools.ReadEnum<Tiny>(reader));
        Assert.Equal(Wide.Far, SerializationTools.ReadEnum<Wide>(reader));
        Assert.Equal(VersionStatus.MustBeUpdated, SerializationTools.ReadEnum<VersionStatus>(reader));
        // One byte is available, so the error comes from the sbyte type and not from short input.
        Assert.Throws<NotSupportedException>(() => SerializationTools.ReadEnum<Signed8>(new BinaryDataReader([0])));
    }
}
