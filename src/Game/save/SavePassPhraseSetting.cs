using System.Text.Json;

/// <summary>
/// Where the pass phrase of the stored records comes from: an environment override, else the
/// value configured on the component, else the game's built-in default, which ships as a content
/// setting rather than in code.
/// </summary>
public static class SavePassPhraseSetting
{
    public const string EnvironmentVariable = "DOMEWORKS_SAVE_PASSPHRASE";

    private const string ResourceName = "Domeworks.settings.json";
    private const string PassPhraseProperty = "savePassPhrase";

    private static string? _default;

    public static string Resolve(string? configuredValue, Func<string, string?> readEnvironment)
    {
        ArgumentNullException.ThrowIfNull(readEnvironment);
        string? fromEnvironment = readEnvironment(EnvironmentVariable);
        if (!string.IsNullOrEmpty(fromEnvironment))
        {
            return fromEnvironment;
        }

        return !string.IsNullOrEmpty(configuredValue) ? configuredValue : LoadDefault();
    }

    /// <summary>The built-in pass phrase from the game's embedded settings.</summary>
    /// <exception cref="InvalidOperationException">The settings resource is missing or lacks the value (a build fault).</exception>
    public static string LoadDefault()
    {
        return _default ??= ReadDefault();
    }

    private static string ReadDefault()
    {
        using Stream stream = typeof(SavePassPhraseSetting).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"The game settings resource '{ResourceName}' is missing.");
        using JsonDocument settings = JsonDocument.Parse(stream);
        if (settings.RootElement.ValueKind == JsonValueKind.Object
            && settings.RootElement.TryGetProperty(PassPhraseProperty, out JsonElement value)
            && value.ValueKind == JsonValueKind.String
            && value.GetString() is { Length: > 0 } passPhrase)
        {
            return passPhrase;
        }

        throw new InvalidOperationException($"The game settings lack a '{PassPhraseProperty}' text.");
    }
}
