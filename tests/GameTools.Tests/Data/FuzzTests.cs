/*
 * Feeds seeded random input to the binary decoders, the JSON readers and the CSV reader, and
 * accepts only a result or an exception from a short list of types. The binary and JSON tests
 * serialize a valid record with RecordIO, damage it with Mutate or MutateJson, and hand the decode
 * to Expect, which sorts the exception and checks allocation. Two tests compare instead: the array
 * reader against the stream reader through Outcome, and CsvReader against the small parser in
 * ReferenceCells. Each test makes its own Random from a fixed seed, so a failure repeats, but
 * adding or reordering a draw changes the inputs after it.
 */
using System.Diagnostics;
using GameTools.AssetBundles;

namespace GameTools.Tests.Data;

/// <summary>
/// Seeded random and mutated inputs: every decode ends in a result or in one of the documented errors,
/// within a time budget and with allocation bounded by the input's size.
/// </summary>
public class FuzzTests
{
    /// <summary>
    /// The budget below is for a whole loop, so raising this eats into it: 20 seconds over 3000
    /// rounds leaves about 6.7 ms a round.
    /// </summary>
    const int Iterations = 3000;
    static readonly TimeSpan Budget = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Type patterns accept subclasses too, so an ArgumentOutOfRangeException passes as an
    /// ArgumentException. InvalidCastException is accepted for JSON only.
    /// </summary>
    static bool IsDocumentedBinaryError(Exception e) =>
        e is EndOfStreamException or QuorvexException or ArgumentException;

    static bool IsDocumentedJsonError(Exception e) =>
        e is JsonSerializationException or InvalidCastException or QuorvexException or ArgumentException;

    /// <summary>
    /// Builds 0 to 5 bundles with 0 to 3 resources each, since the upper bound of Next is
    /// exclusive; empty lists are therefore covered. The loop index in the names keeps them
    /// distinct, and the optional é gives names whose UTF-8 byte length differs from their
    /// character count.
    /// </summary>
    static AppManifest RandomManifest(Random random)
    {
        var manifest = new AppManifest();
        int bundles = random.Next(0, 6);
        for (int b = 0; b < bundles; b++)
        {
            var bundle = new BundleManifest("bundle" + b + new string('é', random.Next(3))) { hash = random.Next().ToString("x") };
            int resources = random.Next(0, 4);
            for (int r = 0; r < resources; r++) bundle.resources.Add("res" + r, new ResourceId("Assets/" + random.Next(), "AudioClip"));
            manifest.bundlesManifests.Add(bundle);
        }
        return manifest;
    }

    static MasterConfig RandomMasterConfig(Random random)
    {
        var config = new MasterConfig { status = (VersionStatus)random.Next(4), configHash = (ulong)random.NextInt64() };
        foreach (PlatformKey key in Enum.GetValues<PlatformKey>())
        {
            // Two draws give three states: about half the keys are absent, a quarter are present
            // with null and a quarter hold a number.
            if (random.Next(2) == 0) config.bundlesHash.Add(key, random.Next(2) == 0 ? null : (ulong)random.NextInt64());
        }
        return config;
    }

    /// <summary>
    /// Damages a clone in one of five ways, so the caller's array stays intact. The result can
    /// still equal the valid bytes, for example when the cut falls at the full length or two flips
    /// hit the same bit, which is why a successful decode must count as a good outcome too.
    /// </summary>
    static byte[] Mutate(Random random, byte[] valid)
    {
        byte[] bytes = (byte[])valid.Clone();
        switch (random.Next(5))
        {
            case 0:
                // The + 1 lets the cut fall anywhere from 0, an empty input, to the full length.
                return bytes[..random.Next(bytes.Length + 1)];
            case 1:
                if (bytes.Length > 0)
                {
                    int flips = random.Next(1, 4);
                    // Shifting 1 by 0 to 7 places picks a single bit, and the XOR inverts it.
                    for (int i = 0; i < flips; i++) bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                }
                return bytes;
            case 2:
                if (bytes.Length >= 4)
                {
                    // The offset is at most Length - 4, so the four bytes written below fit; with
                    // exactly 4 bytes the only offset is 0.
                    int at = random.Next(bytes.Length - 3);
                    // Besides negative and huge values, 1000 and 1001 sit at and just past the
                    // number of slots a count may reserve up front, as noted in Binary_decoders.
                    int[] counts = [1001, -1, int.MaxValue, int.MinValue, 1000, 999_999];
                    BitConverter.GetBytes(counts[random.Next(counts.Length)]).CopyTo(bytes, at);
                }
                return bytes;
            case 3:
                {
                    // A string length prefix claiming far more than the data holds.
                    int at = random.Next(bytes.Length + 1);
                    byte[] huge = [0xFF, 0xFF, 0xFF, 0xFF, 0x07];
                    // Inserted rather than overwritten, so the bytes after the cut survive but
                    // move five places along.
                    return [.. bytes[..at], .. huge, .. bytes[at..]];
                }
            default:
                {
                    var noise = new byte[random.Next(64)];
                    random.NextBytes(noise);
                    return noise;
                }
        }
    }

    /// <summary>
    /// Drops the decoded object, since only the exception and the memory used matter to Expect. The
    /// flag picks the reader's constructor, and the using disposes the reader even when Deserialize
    /// throws.
    /// </summary>
    static void Decode<T>(byte[] bytes, bool throughStream) where T : ISerializable, new()
    {
        var target = new T();
        using var reader = throughStream ? new BinaryDataReader(new MemoryStream(bytes)) : new BinaryDataReader(bytes);
        target.Deserialize(reader);
    }

    /// <summary>
    /// Runs the decode and fails the test on an exception the filter does not accept. An accepted
    /// exception falls through to the allocation check, so a rejected input is held to the same
    /// limit as a decoded one. The decode must work on the calling thread, because the counter is
    /// per thread.
    /// </summary>
    static void Expect(Action decode, Func<Exception, bool> documented, string input, long allocationLimit)
    {
        // This counter only grows and ignores collections, so the difference is the total
        // allocated, not what is still alive. The input text was built by the caller before this
        // point and is not counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            decode();
        }
        catch (Exception e) when (documented(e))
        {
        }
        catch (Exception e)
        {
            Assert.Fail($"{e.GetType().Name} escaped for input {input}: {e.Message}");
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated < allocationLimit, $"{allocated} bytes allocated for input {input}");
    }

    /// <summary>
    /// Both reader kinds start from the same seed and so meet the same 3000 pairs of inputs.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Binary_decoders(bool throughStream)
    {
        var random = new Random(20261223);
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < Iterations; i++)
        {
            byte[] manifest = Mutate(random, RecordIO.ToBytes(RandomManifest(random)));
            byte[] master = Mutate(random, RecordIO.ToBytes(RandomMasterConfig(random)));
            // Each claimed element costs at least a few bytes of input, but a count may reserve up to 1000 slots first.
            Expect(() => Decode<AppManifest>(manifest, throughStream), IsDocumentedBinaryError, Convert.ToHexString(manifest),
                200_000 + 40_000L * manifest.Length);
            // A 100-byte input may allocate 200,000 + 40,000 × 100 = 4,200,000 bytes, an empty one
            // 200,000. The L suffix makes the multiplication run in long.
            Expect(() => Decode<MasterConfig>(master, throughStream), IsDocumentedBinaryError, Convert.ToHexString(master),
                200_000 + 40_000L * master.Length);
        }
        Assert.True(clock.Elapsed < Budget, $"took {clock.Elapsed}");
    }

    /// <summary>
    /// Decodes the same damaged bytes through both constructors and compares the outcomes as text,
    /// so failures have to agree as well as successes.
    /// </summary>
    [Fact]
    public void Stream_and_array_readers_decode_the_same()
    {
        var random = new Random(7);
        for (int i = 0; i < 300; i++)
        {
            byte[] bytes = Mutate(random, RecordIO.ToBytes(RandomManifest(random)));
            string viaArray = Outcome(() =>
            {
                var m = new AppManifest();
                m.Deserialize(new BinaryDataReader(bytes));
                return m;
            });
            string viaStream = Outcome(() =>
            {
                var m = new AppManifest();
                m.Deserialize(new BinaryDataReader(new MemoryStream(bytes)));
                return m;
            });
            Assert.Equal(viaArray, viaStream);
        }
    }

    /// <summary>
    /// Reduces a decode to one comparable string: the manifest's hash on success, the exception's
    /// type name on failure. Messages are left out, so two readers may word the same error
    /// differently.
    /// </summary>
    static string Outcome(Func<AppManifest> decode)
    {
        try { return decode().CalculateHash().ToString(); }
        catch (Exception e) { return e.GetType().Name; }
    }

    /// <summary>
    /// Holds JSON punctuation, digits and the letters of true, false and null, so that damaged text
    /// stays close to JSON and gets past the first character more often than arbitrary characters
    /// would.
    /// </summary>
    const string JsonAlphabet = "{}[]:,\"\\ 0123456789-+.eEtrufalsn\nabcé";

    /// <summary>
    /// The text counterpart of Mutate: a cut, one to three replaced characters, a deep nest in
    /// place of a value, one inserted character, or noise of 0 to 39 characters.
    /// </summary>
    static string MutateJson(Random random, string valid)
    {
        var chars = valid.ToCharArray().ToList();
        switch (random.Next(5))
        {
            case 0:
                return valid[..random.Next(valid.Length + 1)];
            case 1:
                // The number of replacements is drawn once, in the initializer. The Count test
                // keeps an empty text from being indexed.
                for (int i = random.Next(1, 4); i > 0 && chars.Count > 0; i--)
                    chars[random.Next(chars.Count)] = JsonAlphabet[random.Next(JsonAlphabet.Length)];
                return new string(chars.ToArray());
            case 2:
                {
                    int depth = random.Next(1, 2000);
                    string nest = random.Next(2) == 0 ? new string('[', depth) + new string(']', depth) : string.Concat(Enumerable.Repeat("{\"a\":", depth)) + "1" + new string('}', depth);
                    // Points just after the first colon, or at 0 when there is none, because
                    // IndexOf then returns -1.
                    int at = valid.IndexOf(':') + 1;
                    // Trimming drops the old number, boolean or null behind the colon, so the nest
                    // takes its place: {"a":12,"b":3} with two array levels becomes
                    // {"a":[[]],"b":3}.
                    return valid[..at] + nest + valid[at..].TrimStart('"', '0', '1', '2', '3', '4', '5', '6', '7', '8', '9', 't', 'r', 'u', 'e', 'f', 'a', 'l', 's', 'n');
                }
            case 3:
                {
                    int at = random.Next(valid.Length + 1);
                    return valid[..at] + JsonAlphabet[random.Next(JsonAlphabet.Length)] + valid[at..];
                }
            default:
                {
                    var noise = new char[random.Next(40)];
                    for (int i = 0; i < noise.Length; i++) noise[i] = JsonAlphabet[random.Next(JsonAlphabet.Length)];
                    return new string(noise);
                }
        }
    }

    /// <summary>
    /// Sends the damaged master text through the typed reader and again through a bare token pass,
    /// so the tokenizer is also tried where the typed read would have stopped early.
    /// </summary>
    [Fact]
    public void Json_readers()
    {
        var random = new Random(4242);
        var clock = Stopwatch.StartNew();
        string settings = RecordIO.ToJsonText(SettingsDB.Default(), indented: true);
        for (int i = 0; i < Iterations; i++)
        {
            string master = MutateJson(random, RecordIO.ToJsonText(RandomMasterConfig(random), indented: random.Next(2) == 0));
            string local = MutateJson(random, settings);
            // One limit covers both texts: lengths of 200 and 300 give 100,000 + 64 × 500 =
            // 132,000 bytes.
            long limit = 100_000 + 64L * (master.Length + local.Length);
            Expect(() => RecordIO.FromJsonText<MasterConfig>(master), IsDocumentedJsonError, master, limit);
            Expect(() => RecordIO.FromJsonText<SettingsDB>(local), IsDocumentedJsonError, local, limit);
            Expect(() => ReadAllTokens(master), IsDocumentedJsonError, master, limit);
        }
        Assert.True(clock.Elapsed < Budget, $"took {clock.Elapsed}");
    }

    /// <summary>
    /// Compares CsvReader with ReferenceCells cell by cell, on lines that each form a complete row.
    /// </summary>
    [Fact]
    public void Csv_cells_match_the_character_by_character_rule()
    {
        var random = new Random(5);
        // The quote appears twice among six characters, so about one character in three is a
        // quote.
        const string alphabet = "ab,\"\" ";
        for (int i = 0; i < Iterations; i++)
        {
            var lines = new string[random.Next(1, 6)];
            for (int l = 0; l < lines.Length; l++)
            {
                string line;
                // Redraws until the quotes left after removing doubled ones are even in number. A
                // line such as a""b" would leave a quote open and join with the next line, and
                // then table[l] would no longer match lines[l].
                do
                {
                    var chars = new char[random.Next(14)];
                    for (int c = 0; c < chars.Length; c++) chars[c] = alphabet[random.Next(alphabet.Length)];
                    line = new string(chars);
                } while (line.Replace("\"\"", "").Count(c => c == '"') % 2 == 1);
                lines[l] = line;
            }
            var table = new CsvReader(lines);
            // Counts quoted commas as well: a header of "a,b" is one cell but gives a width of 2.
            int width = lines[0].Count(c => c == ',') + 1;
            for (int l = 0; l < lines.Length; l++)
                Assert.Equal(ReferenceCells(lines[l], width), table[l].data);
        }
    }

    // The cell rule one character at a time, then the width cut.
    static List<string> ReferenceCells(string line, int width)
    {
        var cells = new List<string>();
        var cell = new System.Text.StringBuilder();
        // True while outside quotes, where a comma ends the cell; inside quotes a comma is
        // ordinary text.
        bool separating = true;
        for (int p = 0; p < line.Length; p++)
        {
            char c = line[p];
            // The doubled quote must be tested before the single one, or it would toggle twice and
            // vanish. The line a,"b,""c" yields two cells: a and b,"c.
            if (c == ',' && separating) { cells.Add(cell.ToString()); cell.Clear(); }
            else if (c == '"' && p + 1 < line.Length && line[p + 1] == '"') { cell.Append('"'); p++; }
            else if (c == '"') separating = !separating;
            else cell.Append(c);
        }
        // The last cell has no comma after it, so it is added here; an empty line therefore gives
        // one empty cell.
        cells.Add(cell.ToString());
        // Cells beyond the width are cut, but a short row is not padded.
        return cells.Count > width ? cells.GetRange(0, width) : cells;
    }

    // The header line after joining, split at every comma regardless of quotes.
    static int HeaderWidth(string[] lines)
    {
        int commas = 0, quotes = 0;
        for (int l = 0; l < lines.Length; l++)
        {
            commas += lines[l].Count(c => c == ',');
            quotes += lines[l].Replace("\"\"", "").Count(c => c == '"');
            // An even running total means no quote is open and the header is complete. The lines
            // a,"b and c",d count 1 quote, then 2, so both belong to the header and its width is
            // 3.
            if (quotes % 2 == 0) break;
        }
        return commas + 1;
    }

    /// <summary>
    /// Drains the reader so that errors late in the text surface as well.
    /// </summary>
    static void ReadAllTokens(string json)
    {
        var reader = new JsonReader(json);
        while (reader.Read()) { }
    }

    /// <summary>
    /// Here quotes may stay open across lines and carriage returns occur, so only general
    /// properties are checked. ArgumentException is an accepted refusal; another exception type
    /// fails the test.
    /// </summary>
    [Fact]
    public void Csv_reader()
    {
        var random = new Random(99);
        var clock = Stopwatch.StartNew();
        const string alphabet = "ab,\"\" \r";
        for (int i = 0; i < Iterations; i++)
        {
            var lines = new string[random.Next(1, 12)];
            for (int l = 0; l < lines.Length; l++)
            {
                var line = new char[random.Next(16)];
                for (int c = 0; c < line.Length; c++) line[c] = alphabet[random.Next(alphabet.Length)];
                lines[l] = new string(line);
            }
            CsvReader? table = null;
            try
            {
                table = new CsvReader(lines);
            }
            catch (ArgumentException)
            {
                continue;
            }
            int width = HeaderWidth(lines);
            foreach (Row row in table) Assert.InRange(row.Count, 1, width);
            // Fails if two rows share an index or if rowCount differs from the rows enumerated:
            // indexes 0, 1, 1 give 2 distinct values against a count of 3.
            Assert.Equal(table.rowCount, table.Select(r => r.index).Distinct().Count());
        }
        Assert.True(clock.Elapsed < Budget, $"took {clock.Elapsed}");
    }
}
