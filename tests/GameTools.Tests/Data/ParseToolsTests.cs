/*
 * Checks the text conversions in ParseTools: splitting and joining camel-case names, and parsing
 * enums, booleans, percents and integer lists. Each test calls static methods directly and shares
 * no state with the others. Missing input yields null, false, zero or a fallback value rather than
 * an exception, while a malformed integer does throw.
 */
using GameTools.AssetBundles;

namespace GameTools.Tests.Data;

public class ParseToolsTests
{
    /// <summary>
    /// A run of capitals stays one word, except that its last capital opens the next word when a
    /// lowercase letter follows: "HTTPServerName" splits before "Server", and the H in
    /// "currentHPosition" stands alone.
    /// </summary>
    [Theory]
    [InlineData("HTTPServerName", "HTTP Server Name", "HTTP_Server_Name")]
    [InlineData("currentHPosition", "current H Position", "current_H_Position")]
    [InlineData("tolerateLocalizationErrors", "tolerate Localization Errors", "tolerate_Localization_Errors")]
    [InlineData("lowercase", "lowercase", "lowercase")]
    public void Camel_case_transforms(string name, string readable, string underscored)
    {
        Assert.Equal(readable, ParseTools.CamelCaseToReadableText(name));
        Assert.Equal(underscored, ParseTools.CamelCaseToUnderscored(name));
    }

    /// <summary>
    /// The empty piece between two spaces adds nothing to the result.
    /// </summary>
    [Theory]
    [InlineData("standalone windows", "StandaloneWindows")]
    [InlineData("a", "A")]
    [InlineData("", "")]
    [InlineData("two  spaces", "TwoSpaces")]
    [InlineData(null, null)]
    public void TextToCamelCase(string? text, string? expected) => Assert.Equal(expected, ParseTools.TextToCamelCase(text));

    /// <summary>
    /// Matching ignores case and spaces. Unknown text and null both give Android instead of
    /// throwing.
    /// </summary>
    [Theory]
    [InlineData("standalone windows", PlatformKey.StandaloneWindows)]
    [InlineData("IOS", PlatformKey.iOS)]
    [InlineData("blackberry", PlatformKey.Android)]
    [InlineData(null, PlatformKey.Android)]
    public void ParseEnum(string? text, PlatformKey expected) => Assert.Equal(expected, ParseTools.ParseEnum<PlatformKey>(text));

    [Theory]
    [InlineData("true", true)]
    [InlineData("TRUE", true)]
    [InlineData("True", true)]
    [InlineData("yes", false)]
    [InlineData("1", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void ParseBool(string? text, bool expected) => Assert.Equal(expected, ParseTools.ParseBool(text));

    /// <summary>
    /// Percent signs are dropped wherever they stand, so "%-5%" leaves "-5".
    /// </summary>
    [Theory]
    [InlineData("50%", 50)]
    [InlineData("%-5%", -5)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    public void ParsePercent(string? text, int expected) => Assert.Equal(expected, ParseTools.ParsePercent(text));

    /// <summary>
    /// Halves go to the even neighbour: 0.125 becomes 12.5 and then 12, while 0.135 becomes 13.5
    /// and then 14.
    /// </summary>
    [Theory]
    [InlineData("0.25", 25)]
    [InlineData("0.125", 12)]
    [InlineData("0.135", 14)]
    [InlineData("-1", -100)]
    [InlineData(null, 0)]
    public void ParsePartToPercent(string? text, int expected) => Assert.Equal(expected, ParseTools.ParsePartToPercent(text));

    [Fact]
    public void Integers_and_lists()
    {
        Assert.Equal(-12, ParseTools.ParseInt("-12"));
        Assert.Equal(0, ParseTools.ParseInt(null));
        // An empty item counts as 0 instead of being dropped, so later items keep their positions.
        Assert.Equal([1, 0, -3], ParseTools.ParseIntArray("1,,-3"));
        Assert.Throws<FormatException>(() => ParseTools.ParseInt("x"));
    }

    [Fact]
    public void Letter_and_enum_helpers()
    {
        Assert.Equal("A", ParseTools.UpperFirstLetter("a"));
        Assert.Equal("AbC", ParseTools.UpperFirstLetter("abC"));
        Assert.Null(ParseTools.UpperFirstLetter(null));
        Assert.Equal([VersionStatus.NotDefined, VersionStatus.UpToDate, VersionStatus.CanBeUpdated, VersionStatus.MustBeUpdated],
            ParseTools.EnumValues<VersionStatus>());
    }
}
