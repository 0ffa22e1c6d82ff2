using Torvin.SaveManager.Utilities;
using XmlTypeSerializer = System.Xml.Serialization.XmlSerializer;

namespace Torvin.LevelManager;

/// <summary>
/// The level manager's record XML: root element named after the type, one child per public field
/// in declared order, list items named after their item type. Reading is as safe and strict as
/// <see cref="Torvin.SaveManager.Utilities.XmlSerializer"/>: any failure, including another root
/// type, throws <see cref="InvalidOperationException"/>.
/// </summary>
public static class XmlSerializationUtility
{
    private static readonly Dictionary<Type, XmlTypeSerializer> Serializers = new();

    public static string Serialize(object obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return SafeXml.Serialize(SafeXml.GetSerializer(Serializers, obj.GetType()), obj);
    }

    public static object? Deserialize(string text, Type type) =>
        SafeXml.Deserialize(SafeXml.GetSerializer(Serializers, type), text, type);
}
