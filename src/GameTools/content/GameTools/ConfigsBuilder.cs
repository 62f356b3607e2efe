/// <summary>Entry points of the configuration tooling, which is not part of the program.</summary>
public static class ConfigsBuilder
{
    public static void GenerateAndSaveConfig(string configsPathEditorDebug) =>
        throw new NotImplementedException("The configuration tooling is not part of the program");

    public static void LoadConfigsSource() =>
        throw new NotImplementedException("The configuration tooling is not part of the program");
}
