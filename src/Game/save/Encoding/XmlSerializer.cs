using XmlTypeSerializer = System.Xml.Serialization.XmlSerializer;

namespace Torvin.SaveManager.Utilities;

/// <summary>
/// Records as XML, one platform XML serializer cached per record type. Every read failure,
/// including text whose root element is another type than the one asked for, throws
/// <see cref="InvalidOperationException"/>; callers treat it as an unreadable record.
/// </summary>
public sealed class XmlSerializer : ISerializer
{
    private readonly Dictionary<Type, XmlTypeSerializer> _xmlSerializers = new();

    public string Serialize(object obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return SafeXml.Serialize(SafeXml.GetSerializer(_xmlSerializers, obj.GetType()), obj);
    }

    public object? Deserialize(string text, Type type) =>
        SafeXml.Deserialize(SafeXml.GetSerializer(_xmlSerializers, type), text, type);

    public T? Deserialize<T>(string text) => Deserialize(text, typeof(T)) is T value ? value : default;
}
