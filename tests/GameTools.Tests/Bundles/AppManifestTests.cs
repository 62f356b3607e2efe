/*
 * Pins how a manifest finds bundles by name, orders chained names such as a@2, and hashes its
 * content. Manifests.Of builds each manifest from short strings, either a bare name or name=hash,
 * and the tests then query it directly without a cache or server.
 */
using GameTools.AssetBundles;

namespace GameTools.Tests.Bundles;

public class AppManifestTests
{
    /// <summary>
    /// A name belongs to the chain when it starts with main plus "@", so a and ab@1 drop out for
    /// "a", while a@b@3 counts as number 3. Sorting is numeric, 2 before 10, and equal numbers such
    /// as 02, 2 and +2 keep their listed order.
    /// </summary>
    [Theory]
    [InlineData("a@10,a@2,a@1,a,ab@1", "a", "a@1,a@2,a@10")]
    [InlineData("a@1,b@1", "c", "")]
    [InlineData("a@02,a@1,a@2,a@+2", "a", "a@1,a@02,a@2,a@+2")]
    [InlineData("a@b@3,a@b@1,a@7", "a@b", "a@b@1,a@b@3")]
    [InlineData("a@b@3,a@7", "a", "a@b@3,a@7")]
    [InlineData("A@1,a@2", "a", "a@2")]
    public void Chained_names_follow_the_number_after_the_last_at(string names, string main, string expected)
    {
        AppManifest manifest = Manifests.Of(names.Split(','));

        Assert.Equal(expected.Split(',', StringSplitOptions.RemoveEmptyEntries), manifest.GetChainedBundleManifestNames(main));
    }

    /// <summary>
    /// One bad name fails the whole lookup, even beside a valid a@1. The last case is all digits
    /// but too large for an int, and must still surface as a FormatException, not an
    /// OverflowException.
    /// </summary>
    [Theory]
    [InlineData("a@x")]
    [InlineData("a@")]
    [InlineData("a@99999999999")]
    public void A_chained_name_without_an_integer_number_is_a_format_error(string name)
    {
        AppManifest manifest = Manifests.Of("a@1", name);

        Assert.ThrowsAny<FormatException>(() => manifest.GetChainedBundleManifestNames("a"));
    }

    [Fact]
    public void Lookups_are_exact_and_take_the_first_of_equal_names()
    {
        AppManifest manifest = Manifests.Of("shop=first", "Shop=other", "shop=second");

        Assert.Equal("first", manifest.GetManifest("shop")!.hash);
        Assert.Equal("other", manifest.GetHash("Shop"));
        Assert.Null(manifest.GetManifest("SHOP"));
        // An unknown name gives an empty hash, whereas GetManifest gives null.
        Assert.Equal("", manifest.GetHash("missing"));
    }

    [Fact]
    public void Hash_survives_the_binary_round_trip_and_follows_content()
    {
        AppManifest manifest = Manifests.Of("a=1", "b=2");
        ulong hash = manifest.CalculateHash();

        Assert.Equal(hash, RecordIO.FromBytes<AppManifest>(RecordIO.ToBytes(manifest)).CalculateHash());
        Assert.Equal(hash, Manifests.Of("a=1", "b=2").CalculateHash());
        Assert.NotEqual(hash, Manifests.Of("a=1", "b=3").CalculateHash());
        // The order of the bundles is part of the hash, so the same entries swapped count as
        // different content.
        Assert.NotEqual(hash, Manifests.Of("b=2", "a=1").CalculateHash());
    }
}
