using System.Text.Json.Serialization;
using Torvin.SaveManager;

/// <summary>
/// One named value of an object record. <see cref="Value"/> holds a bool, int, long, float,
/// double, string or a record type registered with <see cref="GenericValueTypes"/>.
/// </summary>
public class GenericKeyValuePair
{
    public string Key = string.Empty;

    [JsonConverter(typeof(GenericValueJsonConverter))]
    public object? Value;

    public GenericKeyValuePair()
    {
    }

    public GenericKeyValuePair(string key, object? value)
    {
        Key = key;
        Value = value;
    }
}
