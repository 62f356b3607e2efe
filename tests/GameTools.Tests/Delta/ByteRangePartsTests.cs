/*
 * Checks that ByteRangeParts splits a multipart byte-range answer by the lengths its Content-Range
 * headers state, and refuses malformed ones with InvalidDataException. Part and Body assemble the
 * raw answers by hand, so a test can break one detail at a time.
 */
using System.Text;
using GameTools.Delta;

namespace GameTools.Tests.Delta;

public sealed class ByteRangePartsTests
{
    const string Boundary = "b0";

    static byte[] Body(params string[] pieces) => Encoding.ASCII.GetBytes(string.Concat(pieces));

    /// <summary>
    /// Range ends are inclusive, so 0-3/10 announces four bytes of a ten-byte file. Nothing here
    /// checks the data against the range, which lets the malformed cases disagree on purpose.
    /// </summary>
    static string Part(string range, string data) =>
        $"\r\n--{Boundary}\r\nContent-Type: application/octet-stream\r\nContent-Range: bytes {range}\r\n\r\n{data}";

    [Fact]
    public void Parts_are_taken_by_their_ranges_even_when_the_data_holds_the_boundary()
    {
        // The second part's data contains --b0, so a parser that searched for the boundary would
        // cut it short; counting the five bytes of 5-9 does not.
        byte[] body = Body(Part("0-3/10", "ab--"), Part("5-9/10", "--b0\r"), $"\r\n--{Boundary}--\r\n");

        List<RangePart> parts = ByteRangeParts.Parse(body, Boundary, 10);

        Assert.Equal([(0L, "ab--"), (5L, "--b0\r")], parts.Select(p => (p.offset, Encoding.ASCII.GetString(p.bytes.Span))));
        Assert.Equal("b0", ByteRangeParts.BoundaryOf("multipart/byteranges; boundary=\"b0\""));
        Assert.Null(ByteRangeParts.BoundaryOf("application/octet-stream"));
    }

    /// <summary>
    /// Parsed with an expected file length of 10, so 0-3/11 fails on its total and 8-11/10 on its
    /// end.
    /// </summary>
    public static TheoryData<string, byte[]> Malformed => new()
    {
        { "no boundary", Body("hello") },
        { "a part longer than the body", Body(Part("0-99/100", "short")) },
        { "a part of another file length", Body(Part("0-3/11", "abcd"), $"\r\n--{Boundary}--\r\n") },
        { "a range past the file", Body(Part("8-11/10", "abcd"), $"\r\n--{Boundary}--\r\n") },
        { "a part without Content-Range", Body($"\r\n--{Boundary}\r\nContent-Type: x\r\n\r\nabcd\r\n--{Boundary}--\r\n") },
        { "a part not followed by the boundary", Body(Part("0-3/10", "abcdEXTRA"), $"\r\n--{Boundary}--\r\n") },
        { "headers that never end", Body($"\r\n--{Boundary}\r\n", new string('x', 10_000)) },
        { "cut after a part", Body(Part("0-3/10", "abcd")) },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_answer_is_refused(string name, byte[] body)
    {
        Assert.Throws<InvalidDataException>(() => ByteRangeParts.Parse(body, Boundary, 10));
        _ = name;
    }
}
