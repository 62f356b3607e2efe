using System.Buffers;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Text;

namespace GameTools;

/// <summary>
/// Turns the source lines into rows of cell ends, for the table and for the row-by-row reader alike.
/// A row's cells are ranges into one string: the source line itself, or a new string only when a quoted
/// cell spans lines. Cell k runs from after the end of cell k−1 (or 0) to its end; the high bit marks a cell
/// holding quotes, which is unescaped when its text is asked for, and the next one a cell whose only quotes are two
/// lone ones (most often the pair around it, to hold a comma).
/// </summary>
internal struct CsvScanner
{
    const int QuotedBit = 1 << 31;
    const int PairBit = 1 << 30;
    const int EndMask = ~(QuotedBit | PairBit);
    const string SourceName = "sourceArray";

    readonly string[] source;
    int next;
    string? header;
    StringBuilder? joined;

    /// <summary>The header line split at every comma: no row has more cells.</summary>
    public readonly int width;

    /// <summary>An upper bound of the cells of all rows: a row of n characters has at most n + 1 cells.</summary>
    public readonly int cellBound;

    public CsvScanner(string[] sourceArray)
    {
        ArgumentNullException.ThrowIfNull(sourceArray);
        if (sourceArray.Length == 0) throw new ArgumentException("Value cannot be an empty collection.", nameof(sourceArray));
        source = sourceArray;
        // Counting each line feed too: the size of the file the lines came from.
        long characters = 0;
        for (int i = 0; i < sourceArray.Length; i++) characters += (sourceArray[i]?.Length ?? 0) + 1;
        if (characters > CsvReader.MaxFileLength)
            throw new ArgumentException($"the lines hold {characters} characters, more than {CsvReader.MaxFileLength}", SourceName);
        next = 1;
        header = sourceArray[0] ?? string.Empty;
        CheckLength(header.Length, 0);
        if (IsOdd(header)) header = JoinFrom(header, 0);
        width = header.AsSpan().Count(',') + 1;
        if (width > CsvReader.MaxColumns)
            throw new ArgumentException($"the header has {width} columns, more than {CsvReader.MaxColumns}", SourceName);
        cellBound = (int)Math.Min(characters, (long)width * sourceArray.Length);
    }

    /// <summary>
    /// The next row: its text and the ends of its cells written to <paramref name="ends"/>, which must hold
    /// <see cref="width"/> entries or, over the whole table, what is left of <see cref="cellBound"/>.
    /// </summary>
    public bool Next(Span<int> ends, out string line, out int count)
    {
        if (header != null)
        {
            line = header;
            header = null;
            count = Split(line, width, ends, out _);
            return true;
        }
        if (next >= source.Length)
        {
            line = string.Empty;
            count = 0;
            return false;
        }
        int first = next++;
        line = source[first] ?? string.Empty;
        CheckLength(line.Length, first);
        count = Split(line, width, ends, out bool odd);
        if (odd)
        {
            // An open quote: the cells so far are thrown away and the joined row split again.
            line = JoinFrom(line, first);
            count = Split(line, width, ends, out _);
        }
        return true;
    }

    /// <summary>
    /// Joins <paramref name="line"/> with the lines after it, separated by a line feed, up to the next line whose
    /// count of lone quotes is odd. Parities add up across the join, so each line is counted once.
    /// </summary>
    string JoinFrom(string line, int first)
    {
        joined ??= new StringBuilder();
        joined.Clear().Append(line);
        while (true)
        {
            if (next >= source.Length) throw new ArgumentException("a quoted cell is not closed before the last line", SourceName);
            string part = source[next++] ?? string.Empty;
            CheckLength(joined.Length + 1L + part.Length, first);
            joined.Append('\n').Append(part);
            if (IsOdd(part)) return joined.ToString();
        }
    }

    static void CheckLength(long length, int line)
    {
        if (length > CsvReader.MaxLineLength)
            throw new ArgumentException($"the row from line {line + 1} is longer than {CsvReader.MaxLineLength} characters", SourceName);
    }

    /// <summary>Whether the count of quote characters, doubled quotes excluded, is odd.</summary>
    static bool IsOdd(ReadOnlySpan<char> line)
    {
        bool odd = false;
        int p = line.IndexOf('"');
        while (p >= 0)
        {
            if (p + 1 < line.Length && line[p + 1] == '"') p += 2;
            else
            {
                odd = !odd;
                p++;
            }
            int more = line[p..].IndexOf('"');
            p = more < 0 ? -1 : p + more;
        }
        return odd;
    }

    /// <summary>
    /// Cuts <paramref name="line"/> into at most <paramref name="width"/> cells: a comma outside a quoted stretch
    /// ends a cell, a doubled quote stands for one quote, a lone quote toggles quoting. <paramref name="odd"/> tells
    /// whether the whole line holds an odd count of lone quotes, so that the line must be joined with the next.
    /// </summary>
    static int Split(ReadOnlySpan<char> line, int width, Span<int> ends, out bool odd)
    {
        int count = 0, from = 0;
        // Per cell: lone quotes seen (2 or fewer matter) and whether any was doubled.
        int lone = 0;
        bool inQuotes = false, doubled = false;
        odd = false;
        for (int at = 0; at < line.Length; at += Chunk)
        {
            // Commas and quotes of 16 characters at a time as bits, walked in order.
            uint specials = Specials(line, at);
            while (specials != 0)
            {
                int p = at + BitOperations.TrailingZeroCount(specials);
                specials &= specials - 1;
                if (p < from) continue;
                if (line[p] == '"')
                {
                    if (p + 1 < line.Length && line[p + 1] == '"')
                    {
                        from = p + 2;
                        doubled = true;
                    }
                    else
                    {
                        inQuotes = !inQuotes;
                        odd = !odd;
                        lone++;
                    }
                    continue;
                }
                if (inQuotes) continue;
                ends[count++] = Marked(p, lone, doubled);
                lone = 0;
                doubled = false;
                if (count == width)
                {
                    // The rest is cut by the header width; only its quotes still matter.
                    if (IsOdd(line[(p + 1)..])) odd = !odd;
                    return count;
                }
            }
        }
        ends[count++] = Marked(line.Length, lone, doubled);
        return count;
    }

    static int Marked(int end, int lone, bool doubled) =>
        lone == 0 && !doubled ? end : lone == 2 && !doubled ? end | QuotedBit | PairBit : end | QuotedBit;

    const int Chunk = 16;

    /// <summary>Bit k set when character <paramref name="at"/> + k is a comma or a quote; only characters of the line count.</summary>
    static uint Specials(ReadOnlySpan<char> line, int at)
    {
        int left = line.Length - at;
        if (Vector128.IsHardwareAccelerated && line.Length >= Chunk)
        {
            // At the end, the last 16 characters with the ones already seen shifted out.
            if (left < Chunk) return Specials(line, line.Length - Chunk) >> (Chunk - left);
            ref ushort start = ref Unsafe.As<char, ushort>(ref Unsafe.Add(ref MemoryMarshal.GetReference(line), at));
            if (Vector256.IsHardwareAccelerated) return Matches(Vector256.LoadUnsafe(ref start));
            return Matches(Vector128.LoadUnsafe(ref start)) | Matches(Vector128.LoadUnsafe(ref start, 8)) << 8;
        }
        uint bits = 0;
        for (int k = 0; k < Math.Min(left, Chunk); k++)
        {
            char c = line[at + k];
            if (c == ',' || c == '"') bits |= 1u << k;
        }
        return bits;
    }

    static uint Matches(Vector256<ushort> v) =>
        (Vector256.Equals(v, Vector256.Create((ushort)',')) | Vector256.Equals(v, Vector256.Create((ushort)'"'))).ExtractMostSignificantBits();

    static uint Matches(Vector128<ushort> v) =>
        (Vector128.Equals(v, Vector128.Create((ushort)',')) | Vector128.Equals(v, Vector128.Create((ushort)'"'))).ExtractMostSignificantBits();

    /// <summary>The text of cell <paramref name="k"/> of a row whose cell ends are <paramref name="ends"/>.</summary>
    public static string Text(string line, ReadOnlySpan<int> ends, int k)
    {
        int start = k == 0 ? 0 : (ends[k - 1] & EndMask) + 1;
        int end = ends[k];
        if (end >= 0) return line.Substring(start, end - start);
        int length = (end & EndMask) - start;
        // Most quoted cells are only wrapped in quotes, to hold a comma.
        if ((end & PairBit) != 0 && line[start] == '"' && line[start + length - 1] == '"') return line.Substring(start + 1, length - 2);
        return Unescape(line.AsSpan(start, length));
    }

    /// <summary>A cell's text without its lone quotes, each doubled quote made one.</summary>
    [SkipLocalsInit, MethodImpl(MethodImplOptions.NoInlining)]
    static string Unescape(ReadOnlySpan<char> raw)
    {
        char[]? rented = null;
        Span<char> text = raw.Length <= 256 ? stackalloc char[256] : (rented = ArrayPool<char>.Shared.Rent(raw.Length));
        int n = 0;
        // Cells are short: one pass by character beats a search per quote.
        for (int i = 0; i < raw.Length; i++)
        {
            char c = raw[i];
            if (c != '"') text[n++] = c;
            else if (i + 1 < raw.Length && raw[i + 1] == '"')
            {
                text[n++] = '"';
                i++;
            }
        }
        string result = new(text[..n]);
        if (rented != null) ArrayPool<char>.Shared.Return(rented);
        return result;
    }
}
