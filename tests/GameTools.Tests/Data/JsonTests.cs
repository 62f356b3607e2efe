/*
 * Pins down the JSON layer: the exact text written, the tokens read back, and which exception type
 * each kind of bad input raises. Sample is a plain record and Shape a polymorphic one whose class
 * id selects the object to build. Typed tests go through RecordIO or SerializationTools, while
 * token tests drive a JsonReader directly. Where an error is logged instead of thrown, a
 * LogCapture is opened before the call to collect it.
 */
using System.Text;

namespace GameTools.Tests.Data;

public class JsonTests
{
    /// <summary>
    /// The order of the writes is the property order that the round-trip test expects.
    /// </summary>
    sealed class Sample : IJsonSerializable, ICompareChechable<Sample>
    {
        public int count;
        /// <summary>
        /// A non-null default makes a lost null visible: a fresh Sample whose label is never read
        /// keeps "x".
        /// </summary>
        public string? label = "x";
        public bool flag;
        public ulong big;

        public void WriteJsonFields(JsonWriter writer)
        {
            writer.WritePropertyName("count"); writer.WriteValue(count);
            writer.WritePropertyName("label"); writer.WriteValue(label);
            writer.WritePropertyName("flag"); writer.WriteValue(flag);
            writer.WritePropertyName("big"); writer.WriteValue(big);
        }

        /// <summary>
        /// The reader already stands on the value when this is called, so a case converts the
        /// current token without reading on. An unknown name matches no case and leaves the reader
        /// where it is; skipping the value is then up to the caller.
        /// </summary>
        public void ReadFromJsonField(JsonReader reader, string name)
        {
            switch (name)
            {
                case "count": count = reader.GetInt32(); break;
                case "label": label = reader.GetString(); break;
                case "flag": flag = reader.GetBoolean(); break;
                case "big": big = reader.GetUInt64(); break;
            }
        }

        /// <summary>
        /// Reports differences in count and label only; flag and big are compared directly by the
        /// round-trip test.
        /// </summary>
        public void CompareCheck(Sample other, Stack<string> path)
        {
            if (count != other.count) SerializationTools.LogCompError(path, "count", count, other.count);
            if (label != other.label) SerializationTools.LogCompError(path, "label", label, other.label);
        }
    }

    /// <summary>
    /// The id comes from the constructor, so it has to be known before the object exists.
    /// WriteJsonFields writes only size; the classId property in the expected texts is added by the
    /// serializer.
    /// </summary>
    sealed class Shape(ushort id) : IJsonSerializable, IPolymorphable
    {
        public int size;
        public ushort GetClassId() => id;
        public void WriteJsonFields(JsonWriter writer) { writer.WritePropertyName("size"); writer.WriteValue(size); }
        public void ReadFromJsonField(JsonReader reader, string name) { if (name == "size") size = reader.GetInt32(); }
    }

    /// <summary>
    /// The skipped values hold decoys such as a nested count of 9 or a flag of true. A skip that
    /// ended too early would let them reach the record, and one that ran too far would lose the
    /// count or label that follows.
    /// </summary>
    [Theory]
    [InlineData("{\"extra\":{\"count\":9,\"flag\":true},\"count\":3,\"label\":\"after\"}")]
    [InlineData("{\"extra\":[{\"count\":9},[1,2,{\"a\":[]}]],\"count\":3,\"label\":\"after\"}")]
    [InlineData("{\"extra\":12.5e3,\"count\":3,\"extra2\":\"s\",\"label\":\"after\"}")]
    [InlineData("{\"count\":3,\"deep\":{\"a\":{\"b\":{\"c\":[[[]]]}}},\"label\":\"after\",\"tail\":{}}")]
    public void Unknown_properties_are_skipped_whole(string json)
    {
        Sample read = RecordIO.FromJsonText<Sample>(json);
        Assert.Equal(3, read.count);
        Assert.Equal("after", read.label);
        Assert.False(read.flag);
    }

    /// <summary>
    /// Covers a negative number, text that needs escapes for quotes, newline and backslash, and the
    /// largest ulong, which does not fit a long and so must be written and read as unsigned.
    /// </summary>
    [Fact]
    public void Round_trip_keeps_every_field_and_the_property_order()
    {
        var sample = new Sample { count = -4, label = "a \"quoted\"\nline\\", flag = true, big = ulong.MaxValue };
        string json = RecordIO.ToJsonText(sample, indented: false);
        Assert.Equal("{\"count\":-4,\"label\":\"a \\\"quoted\\\"\\nline\\\\\",\"flag\":true,\"big\":18446744073709551615}", json);
        Sample read = RecordIO.FromJsonText<Sample>(json);
        Assert.Equal((sample.count, sample.label, sample.flag, sample.big), (read.count, read.label, read.flag, read.big));
    }

    /// <summary>
    /// The exact comparison also fixes plain \n line ends, classId ahead of the record's own
    /// fields, and no newline after the closing brace.
    /// </summary>
    [Fact]
    public void Indented_output_uses_two_spaces_and_one_property_per_line()
    {
        var shape = new Shape(7) { size = 2 };
        Assert.Equal("{\n  \"classId\": 7,\n  \"size\": 2\n}", RecordIO.ToJsonText(shape, indented: true));
    }

    /// <summary>
    /// These texts are well-formed JSON, so the tokenizer accepts them and the getter refuses the
    /// value. A sign on a ulong and a fraction for an int count as the wrong kind too.
    /// </summary>
    [Theory]
    [InlineData("{\"flag\":1}")]
    [InlineData("{\"label\":5}")]
    [InlineData("{\"count\":\"3\"}")]
    [InlineData("{\"big\":-1}")]
    [InlineData("{\"count\":1.5}")]
    public void Token_of_the_wrong_kind_is_a_cast_error(string json) =>
        Assert.Throws<InvalidCastException>(() => RecordIO.FromJsonText<Sample>(json));

    /// <summary>
    /// Some of these texts begin with valid tokens, so ReadAll has to read on to reach the error;
    /// in {} {} it is the second root value. Only the start of the message is compared, which
    /// leaves room for details after it.
    /// </summary>
    [Theory]
    [InlineData("{\"count\":1")]
    [InlineData("{\"count\" 1}")]
    [InlineData("{\"count\":1,}")]
    [InlineData("{count:1}")]
    [InlineData("[1 2]")]
    [InlineData("{\"a\":tru}")]
    [InlineData("{\"a\":01}")]
    [InlineData("{\"a\":\"unterminated}")]
    [InlineData("{\"a\":\"bad \\x escape\"}")]
    [InlineData("{\"a\":1]")]
    [InlineData("{} {}")]
    public void Malformed_text_is_bad_json(string json) =>
        Assert.StartsWith("Bad Json Format", Assert.Throws<JsonSerializationException>(() => ReadAll(json)).Message);

    /// <summary>
    /// The very first Read must throw; returning false would make a blank document look like a
    /// normal end.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(" \t\r\n ")]
    [InlineData("\uFEFF")]
    [InlineData("\uFEFF \n")]
    public void A_blank_document_is_bad_json(string text)
    {
        // Through the UTF-8 decoder, as a file reads: it takes the byte-order mark off.
        using var reader = new JsonReader(new StreamReader(new MemoryStream(new UTF8Encoding(true).GetBytes(text)), Encoding.UTF8));
        Assert.StartsWith("Bad Json Format", Assert.Throws<JsonSerializationException>(() => reader.Read()).Message);
    }

    /// <summary>
    /// UTF-8 cannot encode half a surrogate pair, and Encoding.UTF8 would put a replacement
    /// character in its place, so the label survives only if the writer escapes the lone half. In
    /// the third case the first unit is alone and the next two form a pair.
    /// </summary>
    [Theory]
    [InlineData("\uD800")]
    [InlineData("a\uDC00b")]
    [InlineData("\uDBFF\uDBFF\uDFFF")]
    [InlineData("end \uD83D")]
    [InlineData("pair \uD83D\uDE00 kept")]
    public void Lone_surrogates_round_trip_through_utf8(string label)
    {
        byte[] file = Encoding.UTF8.GetBytes(RecordIO.ToJsonText(new Sample { label = label }, indented: false));
        using var reader = new JsonReader(new StreamReader(new MemoryStream(file), Encoding.UTF8));
        Assert.Equal(label, SerializationTools.ReadAsJsonRoot(reader, new Sample()).label);
        // A pair stays text; only the lone halves are escaped.
        Assert.Equal(label.Contains("pair"), Encoding.UTF8.GetString(file).Contains("\U0001F600"));
    }

    /// <summary>
    /// The second call shows that exactly DefaultMaxDepth levels are still allowed, so the limit is
    /// inclusive.
    /// </summary>
    [Fact]
    public void Nesting_is_bounded()
    {
        string deep = new string('[', 100_000);
        Assert.Throws<JsonSerializationException>(() => ReadAll(deep));
        ReadAll(new string('[', JsonReader.DefaultMaxDepth) + new string(']', JsonReader.DefaultMaxDepth));
    }

    /// <summary>
    /// Both lists gain one entry per token, so an index means the same token in each; structural
    /// tokens, names and null store a null value. Index 10 is 2 to the power 64, one above the
    /// largest ulong, and is therefore reported as a Float.
    /// </summary>
    [Fact]
    public void Tokens_and_values()
    {
        var reader = new JsonReader(" {\"s\":\"\\u00e9\\t\",\"n\":null,\"i\":-9223372036854775808,\"f\":-0.5e1,\"u\":18446744073709551616,\"a\":[true,false]} ");
        var kinds = new List<JsonToken>();
        var values = new List<object?>();
        while (reader.Read())
        {
            kinds.Add(reader.TokenType);
            // The getter has to suit the token kind, since a mismatch throws InvalidCastException.
            values.Add(reader.TokenType switch
            {
                JsonToken.String => reader.GetString(),
                JsonToken.Integer => reader.GetInt64(),
                JsonToken.Float => reader.GetDouble(),
                JsonToken.Boolean => reader.GetBoolean(),
                _ => null,
            });
        }
        Assert.Equal(new[]
        {
            JsonToken.StartObject, JsonToken.PropertyName, JsonToken.String, JsonToken.PropertyName, JsonToken.Null,
            JsonToken.PropertyName, JsonToken.Integer, JsonToken.PropertyName, JsonToken.Float, JsonToken.PropertyName,
            JsonToken.Float, JsonToken.PropertyName, JsonToken.StartArray, JsonToken.Boolean, JsonToken.Boolean,
            JsonToken.EndArray, JsonToken.EndObject,
        }, kinds);
        Assert.Equal("é\t", values[2]);
        Assert.Equal(long.MinValue, values[6]);
        Assert.Equal(-5.0, values[8]);
        Assert.Equal(18446744073709551616.0, values[10]);
    }

    /// <summary>
    /// A single string of 10,000 characters arrives through a TextReader, so its pieces must be
    /// joined without loss or repetition where one buffer ends and the next begins.
    /// </summary>
    [Fact]
    public void Long_text_is_read_across_buffer_refills()
    {
        string label = new string('é', 10_000);
        var sample = new Sample { count = 1, label = label };
        string json = RecordIO.ToJsonText(sample, indented: true);
        var read = SerializationTools.ReadAsJsonRoot(new JsonReader(new StringReader(json)), new Sample());
        Assert.Equal(label, read.label);
    }

    [Fact]
    public void Polymorphic_list_reads_each_class_id()
    {
        var shapes = new List<Shape> { new(1) { size = 10 }, new(2) { size = 20 } };
        var text = new StringWriter();
        SerializationTools.WriteJson(shapes, new JsonWriter(text));
        Assert.Equal("[{\"classId\":1,\"size\":10},{\"classId\":2,\"size\":20}]", text.ToString());

        var reader = new JsonReader(text.ToString());
        // Moves onto the opening bracket, where ReadFromJson expects the reader to stand. The
        // factory passed below then receives each class id and builds the element.
        reader.Read();
        var read = new List<Shape>();
        SerializationTools.ReadFromJson(read, reader, id => new Shape(id));
        Assert.Equal([(ushort)1, (ushort)2], read.Select(s => s.GetClassId()));
        Assert.Equal([10, 20], read.Select(s => s.size));
    }

    /// <summary>
    /// A missing class id is tolerated: the error goes to the log and the factory is called with 0,
    /// so the element is still added to the list.
    /// </summary>
    [Fact]
    public void Element_without_class_id_first_is_logged_and_gets_id_0()
    {
        var reader = new JsonReader("[{\"size\":3}]");
        reader.Read();
        var read = new List<Shape>();
        using var log = new LogCapture();
        SerializationTools.ReadFromJson(read, reader, id => new Shape(id));
        Assert.Equal(["error while reading class id in json"], log.Errors);
        Assert.Equal(0, read.Single().GetClassId());
    }

    /// <summary>
    /// The reader stands on an opening brace here. In contrast to a missing class id, this throws.
    /// </summary>
    [Fact]
    public void Polymorphic_list_must_start_with_an_array()
    {
        var reader = new JsonReader("{}");
        reader.Read();
        var e = Assert.Throws<JsonSerializationException>(() => SerializationTools.ReadFromJson(new List<Shape>(), reader, id => new Shape(id)));
        Assert.Equal("Bad Json Format", e.Message);
    }

    /// <summary>
    /// The first Read consumes only the opening brace, and the helper itself moves to the next
    /// token. In the {} case that token is the closing brace, which gives the same message as a
    /// wrong name.
    /// </summary>
    [Theory]
    [InlineData("{\"name\":1}", true)]
    [InlineData("{\"other\":1}", false)]
    [InlineData("{}", false)]
    public void ReadAssertPropertyName(string json, bool matches)
    {
        var reader = new JsonReader(json);
        reader.Read();
        if (matches) SerializationTools.ReadAssertPropertyName(reader, "name");
        else Assert.Equal("expected a property with name: name",
            Assert.Throws<QuorvexException>(() => SerializationTools.ReadAssertPropertyName(reader, "name")).Message);
    }

    /// <summary>
    /// The null label checks that null passes through writing and reading without being reported as
    /// a difference.
    /// </summary>
    [Fact]
    public void CheckSerialization_logs_nothing_for_a_faithful_record()
    {
        using var log = new LogCapture();
        SerializationTools.CheckSerialization(new Sample { count = 5, label = null });
        Assert.Empty(log.Errors);
    }

    static void ReadAll(string json)
    {
        var reader = new JsonReader(json);
        while (reader.Read()) { }
    }
}
