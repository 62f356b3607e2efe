/*
 * Checks how a ReactiveCollection of records with class ids is written to JSON, read back,
 * compared and hashed. The static constructor registers a factory for each class id, and reading
 * depends on those entries to turn a "classId" into an Item or a BigItem. The Json and Read
 * helpers wrap the writer and reader setup, but the round-trip test reads by hand because it has
 * to subscribe to the collection before the elements arrive.
 */
using Glowlane.Engine.Reactive;

namespace GameTools.Tests.Data;

/// <summary>JSON, comparison and hash of a reactive collection of polymorphic records.</summary>
public class ReactiveCollectionFormatTests
{
    class Item : IJsonSerializable, IPolymorphable, IHashable, ICompareChechable<Item>
    {
        public int size;
        public virtual ushort GetClassId() => 1;
        public void WriteJsonFields(JsonWriter writer) { writer.WritePropertyName("size"); writer.WriteValue(size); }
        public void ReadFromJsonField(JsonReader reader, string name) { if (name == "size") size = reader.GetInt32(); }
        /// <summary>
        /// GetType returns the runtime class, so a BigItem seeds its hash with its own type
        /// although it inherits this method.
        /// </summary>
        public ulong CalculateHash() => ContentHash.Mix(ContentHash.Seed(GetType()), size);

        public void CompareCheck(Item other, Stack<string> path)
        {
            if (size != other.size) SerializationTools.LogCompError(path, "size", size, other.size);
        }
    }

    sealed class BigItem : Item
    {
        public override ushort GetClassId() => 2;
    }

    /// <summary>
    /// Runs once, before the first test. An instance constructor would register again for each
    /// test, since xUnit creates a new object per test.
    /// </summary>
    static ReactiveCollectionFormatTests()
    {
        PolymorphicFactory<Item>.Register(1, () => new Item());
        PolymorphicFactory<Item>.Register(2, () => new BigItem());
    }

    static string Json(ReactiveCollection<Item> c)
    {
        var text = new StringWriter();
        var writer = new JsonWriter(text);
        c.WriteJson(writer);
        // Hands over whatever the writer may still hold before the text is taken.
        writer.Flush();
        return text.ToString();
    }

    static ReactiveCollection<Item> Read(string json)
    {
        var reader = new JsonReader(json);
        // ReadFromJson starts from the current token, so the reader must already stand on the
        // opening bracket.
        reader.Read();
        var c = new ReactiveCollection<Item>();
        c.ReadFromJson(reader);
        return c;
    }

    [Fact]
    public void ARoundTripKeepsTheClassesAndFieldsAndTellsTheCollectionsSubscribers()
    {
        var source = new ReactiveCollection<Item>([new Item { size = 3 }, new BigItem { size = 5 }]);
        string json = Json(source);
        Assert.Equal("[{\"classId\":1,\"size\":3},{\"classId\":2,\"size\":5}]", json);

        var reader = new JsonReader(json);
        reader.Read();
        var copy = new ReactiveCollection<Item>();
        var kinds = new List<CollectionChangeKind>();
        // Subscribing before the read is what lets the list record the changes made while elements
        // are loaded.
        using var _ = copy.changed.Subscribe(c => kinds.Add(c.kind));
        copy.ReadFromJson(reader);
        Assert.Equal([typeof(Item), typeof(BigItem)], copy.Select(i => i.GetType()));
        Assert.Equal([3, 5], copy.Select(i => i.size));
        // Each element is announced twice, as Add and then as Replace, so two elements give four
        // events. A subscriber that counts events would count each loaded element double.
        Assert.Equal([CollectionChangeKind.Add, CollectionChangeKind.Replace, CollectionChangeKind.Add, CollectionChangeKind.Replace], kinds);
        Assert.Equal(source.CalculateHash(), copy.CalculateHash());
        Assert.Equal(2, copy.count.Value);
    }

    /// <summary>
    /// "{}" fails at the array check, while "[1]" passes it and fails at its first element.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("[1]")]
    public void AnythingButAnArrayOfObjectsIsBadJson(string json) =>
        Assert.Throws<JsonSerializationException>(() => Read(json));

    [Fact]
    public void TheHashStartsAtTheSeedAndFollowsTheElements()
    {
        // An empty collection hashes to the bare seed. Each element's hash is then mixed into the
        // running value, as the next assertion recomputes by hand for one element.
        Assert.Equal(SerializationExtensions.ReactiveCollectionSeed, new ReactiveCollection<Item>().CalculateHash());
        var one = new ReactiveCollection<Item>([new Item { size = 1 }]);
        Assert.Equal(ContentHash.Mix(SerializationExtensions.ReactiveCollectionSeed, one[0].CalculateHash()), one.CalculateHash());
        Assert.NotEqual(one.CalculateHash(), new ReactiveCollection<Item>([new Item { size = 2 }]).CalculateHash());
    }

    [Fact]
    public void CompareCheckLogsTheCountTheClassAndTheFieldsWithTheirPath()
    {
        // The three differences are kept apart: element 0 differs in size only, element 1 in class
        // only (both sizes are 2), and element 2 has no partner in b. It adds no line beyond the
        // count, so only the shared indexes are compared.
        var a = new ReactiveCollection<Item>([new Item { size = 1 }, new Item { size = 2 }, new Item()]);
        var b = new ReactiveCollection<Item>([new Item { size = 9 }, new BigItem { size = 2 }]);
        using var logs = new LogCapture();
        // The stack supplies the start of each logged path. The element index and the field name
        // are appended to it, giving "items/0/size".
        a.CompareCheck(b, new Stack<string>(["items"]));
        Assert.Equal([
            "items/Count is different, self: 3 other: 2",
            "items/0/size is different, self: 1 other: 9",
            "items/1 class id do not mach, self: 1 other: 2",
        ], logs.entries.Select(e => e.message));
    }
}
