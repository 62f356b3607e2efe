/*
 * Pulls JSON tokens one at a time from a text source. Read skips whitespace, checks the next
 * character against the expect state, then stores the token's payload in shared fields and reports
 * its kind through Emit. The Get methods interpret those fields according to TokenType, so a value
 * must be taken before the next Read replaces it. Commas and colons are consumed inside Read and
 * never surface as tokens. Peek and Next sit under all of this, serving characters from one buffer
 * that Refill reloads and keeping the position quoted in error messages.
 */
using System.Globalization;
using System.Text;

namespace GameTools;

/// <summary>
/// Streaming JSON token reader. Checks the grammar as it goes, nests at most <see cref="MaxDepth"/>
/// levels and never reads ahead more than one buffer; malformed text raises
/// <see cref="JsonSerializationException"/>, reading a token as the wrong kind raises <see cref="InvalidCastException"/>.
/// </summary>
public sealed class JsonReader : IDisposable
{
    public const int DefaultMaxDepth = 128;

    /// <summary>
    /// What the grammar allows next. The ValueOrEnd and PropertyOrEnd states hold only straight
    /// after an opening bracket; after a comma the stricter Value or Property applies, which is why
    /// "[]" is accepted and "[1,]" is not.
    /// </summary>
    enum Expect : byte { RootValue, Value, ValueOrEnd, Property, PropertyOrEnd, CommaOrEnd, Done }

    readonly TextReader source;
    readonly char[] chars = new char[4096];
    /// <summary>
    /// Unread characters are chars[charPos..charEnd); equal indexes mean the buffer is drained.
    /// </summary>
    int charPos, charEnd;
    int line = 1, column;

    /// <summary>
    /// objectAt[d] is true when the container open at depth d is an object and false for an array.
    /// Depth 0 is the root, outside any container, hence the one extra slot.
    /// </summary>
    readonly bool[] objectAt;
    int depth;
    Expect expect = Expect.RootValue;

    /// <summary>
    /// Scratch space shared by numbers and strings; each reader clears it before use.
    /// </summary>
    readonly StringBuilder text = new();
    /// <summary>
    /// Holds property names as well as string values, so reading a property's string value
    /// overwrites its name.
    /// </summary>
    string? stringValue;
    /// <summary>
    /// Absolute value of an Integer token, with its sign kept in negative. Split this way, one pair
    /// of fields covers both long.MinValue and ulong.MaxValue.
    /// </summary>
    ulong magnitude;
    bool negative;
    double floatValue;
    bool boolValue;

    public JsonReader(string json, int maxDepth = DefaultMaxDepth) : this(new StringReader(json), maxDepth) { }

    public JsonReader(TextReader source, int maxDepth = DefaultMaxDepth)
    {
        this.source = source;
        objectAt = new bool[maxDepth + 1];
    }

    public int MaxDepth => objectAt.Length - 1;

    public JsonToken TokenType { get; private set; }

    /// <summary>Containers open around the current position (a start token counts itself).</summary>
    public int Depth => depth;

    /// <summary>Tokens read so far; lets a caller see whether a field reader consumed anything.</summary>
    public long TokenCount { get; private set; }

    /// <summary>Advances to the next token; false at the end of input.</summary>
    public bool Read()
    {
        // Only a comma sends control round again; every other path returns a token, reports the
        // end or throws.
        while (true)
        {
            int c = SkipWhitespace();
            if (c < 0)
            {
                // A blank document (nothing, spaces, a byte-order mark alone) holds no value: it is malformed, not empty.
                if (expect == Expect.RootValue) throw Bad("no value in the document");
                if (depth > 0 || expect == Expect.Value) throw Bad("unexpected end of input");
                // A clean end leaves no current token and does not raise TokenCount.
                TokenType = JsonToken.None;
                return false;
            }
            if (expect == Expect.Done) throw Bad($"unexpected '{(char)c}' after the root value");

            if (c == ',')
            {
                if (expect != Expect.CommaOrEnd) throw Bad("unexpected ','");
                Next();
                expect = objectAt[depth] ? Expect.Property : Expect.Value;
                continue;
            }
            if (c == '}' || c == ']')
            {
                bool closesObject = c == '}';
                bool allowed = closesObject
                    ? expect is Expect.PropertyOrEnd or Expect.CommaOrEnd
                    : expect is Expect.ValueOrEnd or Expect.CommaOrEnd;
                // The state alone cannot tell the bracket kinds apart after an item: in "[1}" a
                // closing brace passes the first test, and only objectAt[1] being false rejects
                // it.
                if (!allowed || depth == 0 || objectAt[depth] != closesObject) throw Bad($"unexpected '{(char)c}'");
                Next();
                // The depth must drop before AfterValue runs, because the closed container counts
                // as a finished value of its parent, or of the root when depth reaches 0.
                depth--;
                AfterValue();
                return Emit(closesObject ? JsonToken.EndObject : JsonToken.EndArray);
            }
            if (expect == Expect.CommaOrEnd) throw Bad($"expected ',' before '{(char)c}'");
            if (expect is Expect.Property or Expect.PropertyOrEnd)
            {
                if (c != '"') throw Bad("expected a property name");
                Next();
                stringValue = ReadStringBody();
                // The colon is consumed together with the name, so the next Read starts directly
                // on the value.
                if (SkipWhitespace() != ':') throw Bad("expected ':'");
                Next();
                expect = Expect.Value;
                return Emit(JsonToken.PropertyName);
            }
            return ReadValueStart(c);
        }
    }

    /// <summary>
    /// Passes over the value that starts at the current token: a whole object or array when the current token
    /// opens one, the property's value when it is a property name, nothing for a scalar.
    /// </summary>
    public void Skip()
    {
        if (TokenType == JsonToken.PropertyName) Read();
        if (TokenType is not (JsonToken.StartObject or JsonToken.StartArray)) return;
        // A start token is already counted in depth, so its matching end brings depth to one less.
        // For an array opened at depth 2 the loop runs until depth is 1 and stops with its
        // EndArray as the current token.
        int target = depth - 1;
        while (depth > target)
        {
            if (!Read()) throw Bad("unexpected end of input");
        }
    }

    public string GetPropertyName() =>
        TokenType == JsonToken.PropertyName ? stringValue! : throw Cast("a property name");

    /// <summary>The string value; null for a null token.</summary>
    public string? GetString() => TokenType switch
    {
        JsonToken.String => stringValue,
        JsonToken.Null => null,
        _ => throw Cast("a string"),
    };

    public bool GetBoolean() => TokenType == JsonToken.Boolean ? boolValue : throw Cast("a boolean");

    public bool IsNull => TokenType == JsonToken.Null;

    public long GetInt64()
    {
        if (TokenType != JsonToken.Integer) throw Cast("an integer");
        // 2^63 has no positive long counterpart, so -9223372036854775808 is mapped directly
        // instead of being negated.
        if (negative) return magnitude == 1UL << 63 ? long.MinValue : -(long)magnitude;
        return magnitude <= long.MaxValue ? (long)magnitude : throw Cast("a 64-bit signed integer");
    }

    /// <summary>The token's integer narrowed to 32 bits.</summary>
    public int GetInt32() => unchecked((int)GetInt64());

    /// <summary>The token's integer over the whole unsigned range.</summary>
    public ulong GetUInt64()
    {
        // "-0" is accepted, since its magnitude is 0.
        if (TokenType != JsonToken.Integer || (negative && magnitude != 0)) throw Cast("an unsigned integer");
        return magnitude;
    }

    /// <summary>
    /// Accepts integer tokens too, so a whole number written without a fraction still reads as a
    /// double; magnitudes above 2^53 may be rounded.
    /// </summary>
    public double GetDouble() => TokenType switch
    {
        JsonToken.Float => floatValue,
        JsonToken.Integer => negative ? -(double)magnitude : magnitude,
        _ => throw Cast("a number"),
    };

    /// <summary>
    /// The reader owns its source and closes it.
    /// </summary>
    public void Dispose() => source.Dispose();

    bool ReadValueStart(int c)
    {
        switch (c)
        {
            case '{':
            case '[':
                // Checked before depth grows, which keeps the objectAt index in range: with a
                // limit of 128 the 128th nested container opens and the 129th throws.
                if (depth == MaxDepth) throw Bad("nesting too deep");
                Next();
                depth++;
                objectAt[depth] = c == '{';
                expect = c == '{' ? Expect.PropertyOrEnd : Expect.ValueOrEnd;
                return Emit(c == '{' ? JsonToken.StartObject : JsonToken.StartArray);
            case '"':
                Next();
                stringValue = ReadStringBody();
                AfterValue();
                return Emit(JsonToken.String);
            case 't':
                ReadLiteral("true");
                boolValue = true;
                AfterValue();
                return Emit(JsonToken.Boolean);
            case 'f':
                ReadLiteral("false");
                boolValue = false;
                AfterValue();
                return Emit(JsonToken.Boolean);
            case 'n':
                ReadLiteral("null");
                AfterValue();
                return Emit(JsonToken.Null);
            default:
                if (c != '-' && (c < '0' || c > '9')) throw Bad($"unexpected '{(char)c}'");
                JsonToken kind = ReadNumber();
                AfterValue();
                return Emit(kind);
        }
    }

    /// <summary>
    /// Returns true so that Read can publish a token and report success in one statement.
    /// </summary>
    bool Emit(JsonToken token)
    {
        TokenType = token;
        TokenCount++;
        return true;
    }

    /// <summary>
    /// Relies on depth already being that of the enclosing container; at depth 0 the finished value
    /// was the root, and anything but whitespace after it is an error.
    /// </summary>
    void AfterValue() => expect = depth == 0 ? Expect.Done : Expect.CommaOrEnd;

    JsonToken ReadNumber()
    {
        text.Clear();
        negative = Peek() == '-';
        if (negative) text.Append((char)Next());
        int digitsStart = text.Length;
        while (IsDigit(Peek())) text.Append((char)Next());
        int intDigits = text.Length - digitsStart;
        // Rejects a sign without digits and leading zeros: "0" and "-0" pass, "-" and "01" do not.
        if (intDigits == 0 || (intDigits > 1 && text[digitsStart] == '0')) throw Bad("bad number");
        bool isFloat = false;
        if (Peek() == '.')
        {
            isFloat = true;
            text.Append((char)Next());
            if (!IsDigit(Peek())) throw Bad("bad number");
            while (IsDigit(Peek())) text.Append((char)Next());
        }
        if (Peek() is 'e' or 'E')
        {
            isFloat = true;
            text.Append((char)Next());
            if (Peek() is '+' or '-') text.Append((char)Next());
            if (!IsDigit(Peek())) throw Bad("bad number");
            while (IsDigit(Peek())) text.Append((char)Next());
        }
        // ulong.MaxValue has 20 digits and leading zeros are already excluded, so a longer integer
        // cannot fit and goes straight to floating point.
        if (!isFloat && intDigits <= 20)
        {
            ulong value = 0;
            bool overflow = false;
            for (int i = digitsStart; i < text.Length; i++)
            {
                ulong digit = (ulong)(text[i] - '0');
                // Tests before multiplying, so value never wraps. With value 1844674407370955161,
                // digit 5 gives exactly ulong.MaxValue and passes, while digit 6 lowers the limit
                // to 1844674407370955160 and counts as overflow.
                if (value > (ulong.MaxValue - digit) / 10) { overflow = true; break; }
                value = value * 10 + digit;
            }
            // A negative integer may reach 2^63, the magnitude of long.MinValue;
            // -9223372036854775809 becomes a Float token.
            if (!overflow && (!negative || value <= 1UL << 63))
            {
                magnitude = value;
                return JsonToken.Integer;
            }
        }
        // Integers beyond the 64-bit ranges are read as floating-point values, as most readers do.
        floatValue = double.Parse(text.ToString(), NumberStyles.Float, CultureInfo.InvariantCulture);
        return JsonToken.Float;
    }

    /// <summary>
    /// Expects the opening quote to be consumed already and consumes the closing one.
    /// </summary>
    string ReadStringBody()
    {
        text.Clear();
        while (true)
        {
            int c = Next();
            if (c < 0) throw Bad("unterminated string");
            if (c == '"') return text.ToString();
            if (c < 0x20) throw Bad("control character in string");
            if (c != '\\')
            {
                text.Append((char)c);
                continue;
            }
            // End of input gives -1 here, which matches no case and is reported as a bad escape.
            int e = Next();
            switch (e)
            {
                case '"': text.Append('"'); break;
                case '\\': text.Append('\\'); break;
                case '/': text.Append('/'); break;
                case 'b': text.Append('\b'); break;
                case 'f': text.Append('\f'); break;
                case 'n': text.Append('\n'); break;
                case 'r': text.Append('\r'); break;
                case 't': text.Append('\t'); break;
                case 'u':
                    int code = 0;
                    for (int i = 0; i < 4; i++)
                    {
                        int h = HexValue(Next());
                        if (h < 0) throw Bad("bad \\u escape");
                        code = code * 16 + h;
                    }
                    text.Append((char)code);
                    break;
                default: throw Bad("bad escape");
            }
        }
    }

    void ReadLiteral(string literal)
    {
        for (int i = 0; i < literal.Length; i++)
        {
            if (Next() != literal[i]) throw Bad("bad literal");
        }
        // Catches a literal running on into more letters, such as "nullx". Other stray characters,
        // as in "true1", are rejected by the next Read, which expects a comma, an end bracket or
        // the end of input.
        int after = Peek();
        if (after >= 'a' && after <= 'z') throw Bad("bad literal");
    }

    int SkipWhitespace()
    {
        while (true)
        {
            int c = Peek();
            if (c is ' ' or '\t' or '\n' or '\r') Next();
            else return c;
        }
    }

    int Peek()
    {
        if (charPos == charEnd && !Refill()) return -1;
        return chars[charPos];
    }

    int Next()
    {
        if (charPos == charEnd && !Refill()) return -1;
        char c = chars[charPos++];
        // The column counts characters consumed on the current line, so errors point at the last
        // one taken, not at the one being peeked.
        if (c == '\n') { line++; column = 0; }
        else column++;
        return c;
    }

    /// <summary>
    /// Called only when the buffer is drained, so overwriting it loses nothing. A short read is
    /// fine; only a count of 0 means the end.
    /// </summary>
    bool Refill()
    {
        charEnd = source.Read(chars, 0, chars.Length);
        charPos = 0;
        if (charEnd > 0) return true;
        charEnd = 0;
        return false;
    }

    static bool IsDigit(int c) => c >= '0' && c <= '9';

    static int HexValue(int c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };

    /// <summary>
    /// Builds the exception without throwing it, so callers can write "throw Bad(...)" where the
    /// compiler needs to see that control stops.
    /// </summary>
    JsonSerializationException Bad(string what) =>
        new($"{JsonSerializationException.BadFormat}: {what} at line {line}, column {column}");

    InvalidCastException Cast(string wanted) =>
        new($"expected {wanted} in json, found {TokenType} at line {line}, column {column}");
}
