[assembly: CollectionBehavior(DisableTestParallelization = true)]

/// <summary>Runs before any test of this assembly.</summary>
static class TestRunSetup
{
    /// <summary>
    /// The first start's language is Russian whatever the locale of the machine running the tests, so that the texts
    /// the tests expect are the same everywhere; the tests of the detection itself clear it while they run.
    /// </summary>
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void FixTheSystemLanguage() => GameTools.I18n.SystemLanguage.fixedLanguage = GameTools.I18n.SystemLanguage.Russian;
}
