using System.Xml;
using System.Xml.Serialization;

/// <summary>Reading and writing objects as XML files. Documents may not declare DTDs or pull in outside entities.</summary>
public static class XmlSerializerExtensions
{
    private static XmlReaderSettings ReaderSettings => new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
    };

    /// <summary>The object in the file as a <typeparamref name="T"/> (none when it is another type); failures pass on.</summary>
    public static T? Deserialize<T>(this XmlSerializer serializer, string filePath)
        where T : class
    {
        using var reader = XmlReader.Create(filePath, ReaderSettings);
        return serializer.Deserialize(reader) as T;
    }

    /// <summary>Writes the object with indented elements, one attribute per line; failures pass on.</summary>
    public static void Serialize<T>(this XmlSerializer serializer, string filePath, T t)
    {
        var settings = new XmlWriterSettings { Indent = true, NewLineOnAttributes = true };
        using var writer = XmlWriter.Create(filePath, settings);
        serializer.Serialize(writer, t);
    }

    /// <summary>True and the object when the file exists and holds a <typeparamref name="T"/>; any failure gives false.</summary>
    public static bool TryDeserialize<T>(this XmlSerializer serializer, string filePath, out T? t)
        where T : class
    {
        t = null;
        try
        {
            if (!File.Exists(filePath))
            {
                return false;
            }

            using var reader = XmlReader.Create(filePath, ReaderSettings);
            if (!serializer.CanDeserialize(reader))
            {
                return false;
            }

            t = serializer.Deserialize(reader) as T;
            return t is not null;
        }
        catch (Exception)
        {
            t = null;
            return false;
        }
    }
}
