/*
 * Fills a record row built from bare text components with one run and checks what it reads in
 * Russian and in English. Separators follow the language, while the date keeps one form. The
 * language is shared state, so it is put back even when a check fails.
 */
using Glowlane.Engine.UI;

/// <summary>A row of a records table as a player reads it.</summary>
public sealed class RecordRowTests : GameTest
{
    [Theory]
    [InlineData("ru", "84,6 %", "12 961")]
    [InlineData("en", "84.6 %", "12,961")]
    public void NumbersAreWrittenAsTheLanguageWritesThemAndTheDateTheSame(string locale, string share, string score)
    {
        Languages.Show(locale);
        try
        {
            var go = new GameObject("Row");
            RecordRow row = go.AddComponent<RecordRow>();
            row.rank = new GameObject("Rank").AddComponent<Text>();
            row.score = new GameObject("Score").AddComponent<Text>();
            row.accuracy = new GameObject("Accuracy").AddComponent<Text>();
            row.date = new GameObject("Date").AddComponent<Text>();

            // 1 131 of 1 337 is 84.59 %: shown rounded as on the finish screen, not cut to 84.5.
            row.Show(1, new RunRecord(12961, 2, 1131, 1337, 78, 3, 20270103, 1), isNew: false, "new", canWatch: false);

            // No-break spaces become ordinary ones first, so the expected strings can be typed
            // with plain spaces.
            Assert.Equal(share, row.accuracy.text.Replace('\u00A0', ' '));
            Assert.Equal(("1", score, "2027-01-03"), (row.rank.text, row.score.text.Replace('\u00A0', ' '), row.date.text));
        }
        finally { Languages.Restore(); }
    }
}
