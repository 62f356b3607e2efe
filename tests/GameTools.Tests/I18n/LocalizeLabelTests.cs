/*
 * Follows a LocalizeLabel component through its life: started, disabled, enabled, destroyed, and
 * given a new key or target text. NewLabel builds an object holding a Text and the label, Frames
 * runs the engine loop so that the label can start, and a change of I18nService.Locale then has to
 * reach the Text through the service's change event. The constructor writes both tables before a
 * test touches the service, so tests begin in Russian.
 */
using GameTools.I18n;
using Glowlane.Engine;
using Glowlane.Engine.UI;

namespace GameTools.Tests.I18n;

public sealed class LocalizeLabelTests : I18nTest
{
    /// <summary>
    /// The blank key exists with an empty text, and cubes needs a value that a label does not
    /// supply; both are used to provoke errors.
    /// </summary>
    const string Russian = "key,text\nplay,Играть\nblank,\ncubes,{cubes} собрано\n";
    const string English = "key,text\nplay,Play\nblank,\n";

    public LocalizeLabelTests()
    {
        WriteTable("ru", Russian);
        WriteTable("en", English);
    }

    public override void Dispose()
    {
        // developMode is static and would otherwise leak into later tests.
        LocalizeLabel.developMode = false;
        base.Dispose();
    }

    static (Text text, LocalizeLabel label) NewLabel(string key, string hint = "", string shown = "")
    {
        var go = new GameObject("Label");
        // The object stays inactive while it is put together, so the label does not come to life
        // before its key and hint are set. Activating it is the last step.
        go.SetActive(false);
        var text = go.AddComponent<Text>();
        text.text = shown;
        var label = go.AddComponent<LocalizeLabel>();
        // The fields are private and found by name: renaming _key or _hint in LocalizeLabel still
        // compiles but makes this fail at run time.
        typeof(LocalizeLabel).GetField("_key", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(label, key);
        typeof(LocalizeLabel).GetField("_hint", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(label, hint);
        go.SetActive(true);
        return (text, label);
    }

    [Fact]
    public void Fills_its_label_when_started_and_again_on_every_locale_change()
    {
        var (text, _) = NewLabel("play");
        // The first fill needs a frame, whereas the locale changes below update the text at once.
        Frames(1);
        Assert.Equal("Играть", text.text);
        I18nService.Instance.Locale = "en";
        Assert.Equal("Play", text.text);
        I18nService.Instance.Locale = "ru";
        Assert.Equal("Играть", text.text);
    }

    [Fact]
    public void A_disabled_label_stops_listening_and_catches_up_when_enabled()
    {
        var (text, label) = NewLabel("play");
        Frames(1);
        label.enabled = false;
        I18nService.Instance.Locale = "en";
        // The service has already switched, but the disabled label did not hear it. Enabling it
        // refreshes the text without waiting for a frame.
        Assert.Equal("Играть", text.text);
        label.enabled = true;
        Assert.Equal("Play", text.text);
    }

    [Fact]
    public void A_destroyed_label_no_longer_listens()
    {
        var (text, label) = NewLabel("play");
        Frames(1);
        EngineObject.Destroy(label);
        Frames(1);
        // A marker text: a label still listening would overwrite it with "Play" on the switch.
        // Just the label is destroyed, so the Text remains to be checked.
        text.text = "kept";
        I18nService.Instance.Locale = "en";
        Assert.Equal("kept", text.text);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Setting_the_key_refreshes_at_once_and_an_explicit_label_is_used()
    {
        var (text, label) = NewLabel("play");
        var other = new GameObject("Other").AddComponent<Text>();
        label.textMesh = other;
        label.Key = "blank";
        Assert.Equal("", other.text);
        label.Key = "play";
        Assert.Equal("Играть", other.text);
        // The Text on the label's own object stays untouched, because textMesh points elsewhere
        // and no frame has run that could start the label.
        Assert.Equal("", text.text);
    }

    /// <summary>
    /// An empty key is an error of its own: with tolerance the label is blank, without it the empty
    /// key appears inside red tags and one error is logged.
    /// </summary>
    [Theory]
    [InlineData(true, "", 0)]
    [InlineData(false, "<color=red></color>", 1)]
    public void An_empty_key_shows_nothing_when_tolerated_else_the_red_key(bool tolerate, string shown, int errors)
    {
        settings.tolerateLocalizationErrors = tolerate;
        var (text, _) = NewLabel("");
        Frames(1);
        Assert.Equal(shown, text.text);
        Assert.Equal(errors, log.Errors.Count(e => e == "localization key  not found"));
    }

    /// <summary>
    /// The blank key has an empty text, so develop mode puts the hint in its place. With no hint
    /// either, the text already shown is kept. The error is logged in both cases.
    /// </summary>
    [Theory]
    [InlineData("Hint", "before", "Hint")]
    [InlineData("", "before", "before")]
    public void Develop_mode_shows_the_hint_for_an_empty_text(string hint, string shown, string expected)
    {
        settings.tolerateLocalizationErrors = false;
        LocalizeLabel.developMode = true;
        var (text, _) = NewLabel("blank", hint, shown);
        Frames(1);
        Assert.Equal(expected, text.text);
        Assert.Equal(["localization key blank not found"], log.Errors);
    }

    /// <summary>
    /// The label passes no values, so the markup is applied but the placeholder inside it stays,
    /// and the count mismatch is reported with the marked-up text.
    /// </summary>
    [Fact]
    public void A_placeholder_without_values_is_kept_and_logged()
    {
        var (text, _) = NewLabel("cubes");
        Frames(1);
        Assert.Equal("<color=#ffffff>{cubes}</color> собрано", text.text);
        Assert.Equal(["Localization Error: <color=#ffffff>{cubes}</color> собрано needs 1 params, but 0 given"], log.Errors);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void A_broken_service_is_reported_unless_tolerated(bool tolerate, int errors)
    {
        // The service has not been created yet, so removing the table of the starting locale makes
        // its creation fail when the label asks for it.
        File.Delete(Path.Combine(Resources.root, "ru", "i18n.csv"));
        settings.tolerateLocalizationErrors = tolerate;
        var (_, label) = NewLabel("play");
        label.enabled = false;
        // No frame is run, so the two reports arise from activating and disabling the label; the
        // factor accounts for both.
        Assert.Equal(errors * 2, log.Errors.Count(e => e == "localization is broken"));
    }
}
