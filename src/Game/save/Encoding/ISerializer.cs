namespace Torvin.SaveManager;

/// <summary>Turns a record object tree into text and back.</summary>
public interface ISerializer
{
    string Serialize(object obj);

    object? Deserialize(string text, Type type);

    T? Deserialize<T>(string text);
}
