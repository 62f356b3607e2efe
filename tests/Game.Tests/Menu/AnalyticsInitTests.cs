/// <summary>The analytics start: the key from the build setting, the receiver's name, and no key in the logs.</summary>
public sealed class AnalyticsInitTests : GameTest
{
    const string Key = "Ab3dEf6hIj9kLm2nOp5qRs";

    /// <summary>
    /// Writes both kinds of call into one list, so a single comparison checks arguments and order
    /// together.
    /// </summary>
    sealed class RecordingSdk : IAnalyticsSdk
    {
        public readonly List<string> calls = new();
        public void SetDeveloperKey(string key) => calls.Add($"key {key}");
        public void Start(string key, string callbackObjectName) => calls.Add($"start {key} {callbackObjectName}");
    }

    readonly RecordingSdk sdk = new();

    public AnalyticsInitTests() => AnalyticsInit.sdk = sdk;

    /// <summary>
    /// Both replaced members are static and would carry over into later tests, so they are put back
    /// here even when a test fails.
    /// </summary>
    public override void Dispose()
    {
        AnalyticsInit.sdk = new DesktopAnalyticsSdk();
        AnalyticsInit.developerKey = AnalyticsSettings.DeveloperKey;
        base.Dispose();
    }

    [Fact]
    public void SetsTheKeyThenStartsWithTheReceiversName()
    {
        AnalyticsInit.developerKey = () => Key;
        new GameObject("AnalyticsCallbacks").AddComponent<AnalyticsInit>();
        Frames(2);
        // Order counts: the key has to be set before the start, and the start carries the name of
        // the component's GameObject.
        Assert.Equal([$"key {Key}", $"start {Key} AnalyticsCallbacks"], sdk.calls);
        AssertKeyNotLogged();
    }

    [Fact]
    public void WithoutAKeyTheSdkIsNotStarted()
    {
        AnalyticsInit.developerKey = () => null;
        new GameObject("AnalyticsCallbacks").AddComponent<AnalyticsInit>();
        Frames(1);
        Assert.Empty(sdk.calls);
    }

    [Fact]
    public void TheKeyIsTheEnvironmentVariableWhenValid()
    {
        // The variable belongs to the whole process, so the finally block restores it even after a
        // failed assertion.
        string? before = Environment.GetEnvironmentVariable(AnalyticsSettings.KeyVariable);
        try
        {
            // The space and the line break around the key must be trimmed, or its 24 characters
            // would fail the length rule.
            Environment.SetEnvironmentVariable(AnalyticsSettings.KeyVariable, $" {Key}\n");
            Assert.Equal(Key, AnalyticsSettings.DeveloperKey());
            // One character short, 21 of 22: the result is null, not a shortened key.
            Environment.SetEnvironmentVariable(AnalyticsSettings.KeyVariable, Key[..21]);
            Assert.Null(AnalyticsSettings.DeveloperKey());
            Environment.SetEnvironmentVariable(AnalyticsSettings.KeyVariable, null);
            Assert.Null(AnalyticsSettings.DeveloperKey());
        }
        finally
        {
            Environment.SetEnvironmentVariable(AnalyticsSettings.KeyVariable, before);
        }
    }

    /// <summary>
    /// The near misses have 21 and 23 characters, then 22 with a hyphen and 22 with an accented
    /// letter, which a Unicode letter check would accept.
    /// </summary>
    [Theory]
    [InlineData(Key, true)]
    [InlineData("Ab3dEf6hIj9kLm2nOp5qR", false)]
    [InlineData("Ab3dEf6hIj9kLm2nOp5qRst", false)]
    [InlineData("Ab3dEf6hIj9kLm2nOp5q-s", false)]
    [InlineData("Ab3dEf6hIj9kLm2nOp5qRé", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void AKeyIsTwentyTwoAsciiLettersOrDigits(string? key, bool valid) =>
        Assert.Equal(valid, AnalyticsSettings.IsValidKey(key));

    static void AssertKeyNotLogged()
    {
        var logs = new List<LogEntry>();
        Debug.GetRecent(logs);
        Assert.DoesNotContain(logs, l => l.message.Contains(Key));
    }
}
