namespace Kestrava.Game.Common;

/// <summary>
/// The reader and writer of level files and the game configuration. Callers make a new one for each read; it
/// holds no state between calls.
/// </summary>
public sealed class KitJsonSerializer
{
    /// <summary>Reads a <see cref="Level"/> or a <see cref="GameConfiguration"/> from text; any format error fails.</summary>
    public T Deserialize<T>(string content, string? sourceName = null)
        where T : class
    {
        var reader = new KitJsonReader(sourceName);
        object result;
        if (typeof(T) == typeof(Level))
        {
            result = reader.ReadLevel(content);
        }
        else if (typeof(T) == typeof(GameConfiguration))
        {
            result = reader.ReadConfiguration(content);
        }
        else
        {
            reader.CheckSyntax(content);
            throw new KitJsonException(sourceName, "no reader for records of type " + typeof(T).Name, null);
        }

        return (T)result;
    }

    /// <summary>Writes a level in the form the reader takes; the same tags, so stored files round-trip.</summary>
    public string Serialize(Level level, bool indented = true)
    {
        ArgumentNullException.ThrowIfNull(level);
        return KitJsonWriter.Write(level, indented);
    }

    public string Serialize(GameConfiguration config, bool indented = true)
    {
        ArgumentNullException.ThrowIfNull(config);
        return KitJsonWriter.Write(config, indented);
    }
}

/// <summary>Loads the kit's JSON records from packaged text resources or from text.</summary>
public static class FileUtils
{
    /// <summary>
    /// Loads the packaged text resource <paramref name="path"/> and reads it with
    /// <see cref="LoadJsonFromString{T}"/>; a missing resource fails like a format error, naming the path.
    /// </summary>
    public static T LoadJsonFile<T>(KitJsonSerializer serializer, string path)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(serializer);
        var asset = Velmor.Engine.Resources.Load<Velmor.Engine.TextAsset>(path)
            ?? throw new KitJsonException(path, "no packaged resource of that name", null);
        return LoadJsonFromString<T>(serializer, asset.Text, path);
    }

    /// <summary>
    /// Parses a level file or the configuration. Fails with a <see cref="KitJsonException"/> on a syntax error
    /// and on any broken rule of the format, so a record is read whole or not at all.
    /// </summary>
    public static T LoadJsonFromString<T>(KitJsonSerializer serializer, string content, string? sourceName = null)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(serializer);
        return serializer.Deserialize<T>(content, sourceName);
    }

    /// <summary>
    /// <see cref="LoadJsonFromString{T}"/> that logs instead of throwing: the error names the source; the result is
    /// null when the text could not be read.
    /// </summary>
    public static T? TryLoadJsonFromString<T>(KitJsonSerializer serializer, string? content, string? sourceName = null)
        where T : class
    {
        try
        {
            if (content == null)
            {
                throw new KitJsonException(sourceName, "no text to read", null);
            }

            return LoadJsonFromString<T>(serializer, content, sourceName);
        }
        catch (KitJsonException e)
        {
            Logger.LogError(e.Message);
            return null;
        }
    }
}
