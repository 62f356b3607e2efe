/*
 * Checks the markup made by ProducerOfRich and its conversions between colours and hexadecimal
 * text. MakeRich wraps {key} placeholders in a colour, adds a sprite for keys listed in
 * IconKeyToColor, and replaces $Name by a text looked up through the localisation service, which
 * is why this class needs a table.
 */
using GameTools.I18n;
using Glowlane.Engine;

namespace GameTools.Tests.I18n;

public sealed class ProducerOfRichTests : I18nTest
{
    public ProducerOfRichTests()
    {
        // The lookup appends _Name to the word after the dollar sign, so $Sword is found under
        // this key.
        WriteTable("ru", "key,text\n$Sword_Name,Клинок\n");
    }

    /// <summary>
    /// A plus directly before the brace and a percent sign after it move inside the colour; a plus
    /// followed by a space stays outside. Unknown keys such as mana become white without a sprite,
    /// and braces around a digit-led, empty or space-led name are left alone. A missing $ entry
    /// shows its full key in white.
    /// </summary>
    [Theory]
    [InlineData("Burns {fire} now", "Burns <color=#ff2a00>{fire}</color><sprite name=fire> now")]
    [InlineData("Heals +{hp}% fast", "Heals <color=#84ff49>+{hp}%</color><sprite name=hp> fast")]
    [InlineData("{ice}{electr}", "<color=#239eff>{ice}</color><sprite name=ice><color=#00fff1>{electr}</color><sprite name=electr>")]
    [InlineData("+{mana}%", "<color=#ffffff>+{mana}%</color>")]
    [InlineData("a+ {cold} b", "a+ <color=#239eff>{cold}</color><sprite name=cold> b")]
    [InlineData("{1x} {} { fire}", "{1x} {} { fire}")]
    [InlineData("plain text", "plain text")]
    [InlineData("", "")]
    [InlineData(null, "")]
    [InlineData("Take $Sword!", "Take <color=#ffffff>Клинок</color>!")]
    [InlineData("Take $Axe", "Take <color=#ffffff>$Axe_Name</color>")]
    public void Markup(string? source, string expected) => Assert.Equal(expected, ProducerOfRich.MakeRich(source));

    [Fact]
    public void Every_icon_key_has_its_colour_and_sprite()
    {
        // Pins the number of icon keys, so adding or removing one means changing this test.
        Assert.Equal(11, ProducerOfRich.IconKeyToColor.Count);
        foreach (var (key, colour) in ProducerOfRich.IconKeyToColor)
        {
            Assert.Equal($"<color=#{colour}>{{{key}}}</color><sprite name={key}>", ProducerOfRich.MakeRich("{" + key + "}"));
            Assert.Equal($"<color=#{colour}>", ProducerOfRich.GetColorForKey(key));
        }
        // MakeRich falls back to white for an unknown key, but GetColorForKey throws.
        Assert.Throws<KeyNotFoundException>(() => ProducerOfRich.GetColorForKey("mana"));
    }

    /// <summary>
    /// Six digits may carry a # or 0x prefix, and eight bare digits add alpha, where 80 gives 128.
    /// Other lengths give white instead of an error, including # with eight digits.
    /// </summary>
    [Theory]
    [InlineData("#ff8000", 255, 128, 0, 255)]
    [InlineData("FF8000", 255, 128, 0, 255)]
    [InlineData("ff800080", 255, 128, 0, 128)]
    [InlineData("0xff8000", 255, 128, 0, 255)]
    [InlineData("#ff800080", 255, 255, 255, 255)]
    [InlineData("fff", 255, 255, 255, 255)]
    [InlineData("", 255, 255, 255, 255)]
    public void Colour_from_hexadecimal_text(string hex, int r, int g, int b, int a)
    {
        Assert.Equal(new Color(r / 255f, g / 255f, b / 255f, a / 255f), ProducerOfRich.ToColor(hex));
    }

    /// <summary>
    /// These have an accepted length, so they fail on their characters rather than turning white.
    /// </summary>
    [Theory]
    [InlineData("#gg0000")]
    [InlineData(" ff800")]
    [InlineData("0x0x00")]
    public void Colour_text_that_is_not_hexadecimal_fails(string hex)
    {
        Assert.Throws<FormatException>(() => ProducerOfRich.ToColor(hex));
    }

    /// <summary>
    /// Channels are limited to 0 to 1, scaled by 255 and cut off, not rounded: 0.5 gives 127.5 and
    /// so 7F. Alpha is left out.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 0f, "FF7F00")]
    [InlineData(2f, -1f, 0.999f, "FF00FE")]
    [InlineData(0.1f, 0.2f, 0.3f, "19334C")]
    public void Hexadecimal_text_of_a_colour(float r, float g, float b, string expected)
    {
        Assert.Equal(expected, ProducerOfRich.ToRGBHex(new Color(r, g, b, 0.5f)));
    }
}
