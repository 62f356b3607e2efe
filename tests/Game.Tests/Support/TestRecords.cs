/// <summary>Runs put straight into the records, as a finished run of that score and stars would be.</summary>
static class TestRecords
{
    public static void Keep(string scene, int score, int stars, int level = 1) =>
        Records.Keep(new RecordKey(scene, level), new LevelResult { scoreCount = score, starCount = stars });
}
