namespace Velmor.Debugging;

/// <summary>One entry of the folder the file browser shows.</summary>
public sealed class FileSystemItemData : IComparable<FileSystemItemData>
{
    public enum FileType
    {
        Directory = 0,
        Image = 1,
        TextFile = 2,
        UnknownFormatFile = 3,
    }

    private static readonly string[] ImageExtensions = [".png", ".pkm", ".pvr", ".astc"];
    private static readonly string[] TextExtensions = [".txt", ".ini", ".log", ".json", ".atlas", ".xml", ".config"];

    public DateTime ModificationDate { get; init; }

    public string Name { get; init; } = string.Empty;

    /// <summary>Bytes; 0 for folders and for files whose size could not be read.</summary>
    public long Size { get; init; }

    public FileType Type { get; init; }

    /// <summary>The type of a file by its extension, dot included and compared exactly ("photo.PNG" is of no known format).</summary>
    public static FileType TypeOf(string fileName)
    {
        var extension = Path.GetExtension(fileName);
        if (Array.IndexOf(ImageExtensions, extension) >= 0)
        {
            return FileType.Image;
        }

        return Array.IndexOf(TextExtensions, extension) >= 0 ? FileType.TextFile : FileType.UnknownFormatFile;
    }

    /// <summary>Folders before files; within each, names without regard to letter case.</summary>
    public int CompareTo(FileSystemItemData? other)
    {
        if (other is null)
        {
            return 1;
        }

        var thisIsFolder = Type == FileType.Directory;
        var otherIsFolder = other.Type == FileType.Directory;
        if (thisIsFolder != otherIsFolder)
        {
            return thisIsFolder ? -1 : 1;
        }

        return string.Compare(Name, other.Name, StringComparison.OrdinalIgnoreCase);
    }
}
