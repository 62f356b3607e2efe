/*
 * Writes JSON straight to a text target, adding commas, line breaks and indentation itself. Each
 * value passes through BeginValue, which either completes a pending property or starts a new item
 * through BeginItem; property names go to BeginItem directly. The state is the depth, one hasItems
 * flag per open level and afterPropertyName. Callers must pair each start with the matching end
 * and follow each property name with one value, because the bracket kinds are not recorded.
 */
using System.Globalization;

namespace GameTools;

/// <summary>
/// Streaming JSON writer. Indented output uses two spaces per level and one property or element per line;
/// empty containers stay on one line ("{}", "[]").
/// </summary>
public sealed class JsonWriter : IDisposable
{
    const int MaxDepth = 256;

    readonly TextWriter target;
    readonly bool indented;
    /// <summary>
    /// hasItems[d] tells whether the container at depth d already holds an item, and so whether a
    /// comma is due; slot 0, the root, stays unused.
    /// </summary>
    readonly bool[] hasItems = new bool[MaxDepth + 1];
    int depth;
    bool afterPropertyName;

    public JsonWriter(TextWriter target, bool indented = false)
    {
        this.target = target;
        this.indented = indented;
    }

    public bool Indented => indented;

    public void WriteStartObject() => Open('{');
    public void WriteEndObject() => Close('}');
    public void WriteStartArray() => Open('[');
    public void WriteEndArray() => Close(']');

    public void WritePropertyName(string name)
    {
        BeginItem();
        WriteQuoted(name);
        target.Write(indented ? ": " : ":");
        // Makes the next value follow the colon, with no comma or line break before it.
        afterPropertyName = true;
    }

    public void WriteValue(int value) { BeginValue(); target.Write(value.ToString(CultureInfo.InvariantCulture)); }
    public void WriteValue(long value) { BeginValue(); target.Write(value.ToString(CultureInfo.InvariantCulture)); }
    public void WriteValue(ulong value) { BeginValue(); target.Write(value.ToString(CultureInfo.InvariantCulture)); }
    public void WriteValue(bool value) { BeginValue(); target.Write(value ? "true" : "false"); }
    /// <summary>
    /// "R" gives text that parses back to the same double. A whole value such as 1.0 goes out as 1,
    /// which JsonReader reports as an Integer token and GetDouble still accepts.
    /// </summary>
    public void WriteValue(double value) { BeginValue(); target.Write(value.ToString("R", CultureInfo.InvariantCulture)); }
    public void WriteNull() { BeginValue(); target.Write("null"); }

    /// <summary>A string value, or null.</summary>
    public void WriteValue(string? value)
    {
        BeginValue();
        if (value == null) target.Write("null");
        else WriteQuoted(value);
    }

    public void Flush() => target.Flush();

    /// <summary>
    /// Closes the target too, so whoever passes a target that must outlive the writer has to keep
    /// it open by other means.
    /// </summary>
    public void Dispose()
    {
        target.Flush();
        target.Dispose();
    }

    void Open(char bracket)
    {
        BeginValue();
        if (depth == MaxDepth) throw new InvalidOperationException("json nesting too deep");
        target.Write(bracket);
        depth++;
        // An earlier sibling at this level may have left the flag set, which would put a comma
        // before the first item.
        hasItems[depth] = false;
    }

    void Close(char bracket)
    {
        if (depth == 0) throw new InvalidOperationException("no open json container");
        // The end bracket lines up with the line that opened the container, one level out; an
        // empty container skips the break.
        if (indented && hasItems[depth]) NewLine(depth - 1);
        target.Write(bracket);
        depth--;
    }

    void BeginValue()
    {
        if (afterPropertyName)
        {
            afterPropertyName = false;
            return;
        }
        BeginItem();
    }

    void BeginItem()
    {
        if (depth == 0) return;
        if (hasItems[depth]) target.Write(',');
        hasItems[depth] = true;
        if (indented) NewLine(depth);
    }

    void NewLine(int level)
    {
        target.Write('\n');
        for (int i = 0; i < level; i++) target.Write("  ");
    }

    /// <summary>
    /// Copies unescaped stretches as whole runs, where runStart marks the first character not yet
    /// written. For a"b the quote at index 1 flushes "a", its escape follows, runStart becomes 2,
    /// and "b" is written after the loop.
    /// </summary>
    void WriteQuoted(string value)
    {
        target.Write('"');
        int runStart = 0;
        for (int i = 0; i < value.Length; i++)
        {
            char c = value[i];
            if (c >= 0x20 && c != '"' && c != '\\' && !char.IsSurrogate(c)) continue;
            // A surrogate pair is text; a lone half has no UTF-8 form and goes out as an escape, as the reader takes it.
            if (char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]))
            {
                // Steps over the low half as well, so the pair stays in the current run.
                i++;
                continue;
            }
            if (i > runStart) target.Write(value.AsSpan(runStart, i - runStart));
            runStart = i + 1;
            switch (c)
            {
                case '"': target.Write("\\\""); break;
                case '\\': target.Write("\\\\"); break;
                case '\n': target.Write("\\n"); break;
                case '\r': target.Write("\\r"); break;
                case '\t': target.Write("\\t"); break;
                case '\b': target.Write("\\b"); break;
                case '\f': target.Write("\\f"); break;
                default: target.Write("\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture)); break;
            }
        }
        if (runStart < value.Length) target.Write(value.AsSpan(runStart));
        target.Write('"');
    }
}
