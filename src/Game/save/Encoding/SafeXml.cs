using System.Xml;
using XmlTypeSerializer = System.Xml.Serialization.XmlSerializer;
using XmlSerializerNamespaces = System.Xml.Serialization.XmlSerializerNamespaces;

namespace Torvin.SaveManager.Utilities;

/// <summary>
/// XML record reading and writing shared by the save manager's and the level manager's XML
/// serializers. Reading refuses any DTD and resolves nothing external, so stored text can't
/// expand entities or make the game open files or URLs.
/// </summary>
internal static class SafeXml
{
    private static readonly XmlReaderSettings ReaderSettings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
        CloseInput = true,
    };

    private static readonly XmlWriterSettings WriterSettings = new()
    {
        OmitXmlDeclaration = true,
        Indent = true,
    };

    // No xsi/xsd declarations on the root: the records don't use them.
    private static readonly XmlSerializerNamespaces NoNamespaces = CreateNoNamespaces();

    public static XmlTypeSerializer GetSerializer(IDictionary<Type, XmlTypeSerializer> cache, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        lock (cache)
        {
            if (!cache.TryGetValue(type, out XmlTypeSerializer? serializer))
            {
                serializer = new XmlTypeSerializer(type);
                cache.Add(type, serializer);
            }

            return serializer;
        }
    }

    public static string Serialize(XmlTypeSerializer serializer, object obj)
    {
        using var text = new StringWriter(System.Globalization.CultureInfo.InvariantCulture);
        using (var writer = XmlWriter.Create(text, WriterSettings))
        {
            serializer.Serialize(writer, obj, NoNamespaces);
        }

        return text.ToString();
    }

    /// <exception cref="InvalidOperationException">
    /// The text is not well-formed XML, holds a DTD, has a root element of another type, or
    /// doesn't fit the type.
    /// </exception>
    public static object? Deserialize(XmlTypeSerializer serializer, string text, Type type)
    {
        ArgumentNullException.ThrowIfNull(text);
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), ReaderSettings);
            if (!serializer.CanDeserialize(reader))
            {
                string found = reader.NodeType == XmlNodeType.Element ? $"<{reader.LocalName}>" : "no root element";
                throw new InvalidOperationException($"The XML text holds {found}, not a {type.Name} record.");
            }

            return serializer.Deserialize(reader);
        }
        catch (XmlException e)
        {
            throw new InvalidOperationException($"The XML text is not a readable {type.Name} record.", e);
        }
    }

    private static XmlSerializerNamespaces CreateNoNamespaces()
    {
        var namespaces = new XmlSerializerNamespaces();
        namespaces.Add(string.Empty, string.Empty);
        return namespaces;
    }
}
