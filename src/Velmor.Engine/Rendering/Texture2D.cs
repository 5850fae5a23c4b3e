using System.Buffers.Binary;

namespace Velmor.Engine;

/// <summary>
/// An image to draw. The engine knows its size (read from the PNG header) and keeps what the backend needs to
/// upload it: the encoded bytes, or pixels set in code. A backend uploads lazily on first use, keeps its own
/// handle in <see cref="NativeHandle"/>, and uploads again when <see cref="Version"/> changes.
/// </summary>
public sealed class Texture2D
{
    private static readonly byte[] PngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    private Color[]? pixels;

    /// <summary>A blank (transparent) texture of the given size whose pixels code can set.</summary>
    public Texture2D(int width, int height, string name = "Texture")
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width}x{height}");
        }

        Width = width;
        Height = height;
        Name = name;
    }

    private Texture2D(int width, int height, string name, byte[] encoded)
    {
        Width = width;
        Height = height;
        Name = name;
        EncodedData = encoded;
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public string Name { get; set; }

    /// <summary>The PNG bytes this texture was made from, or null for one made from pixels.</summary>
    public byte[]? EncodedData { get; private set; }

    /// <summary>Pixels set in code (row by row from the top), or null when the texture comes from PNG bytes.</summary>
    public ReadOnlySpan<Color> Pixels => pixels;

    public bool HasPixels => pixels != null;

    /// <summary>Changes whenever the content changes, so a backend knows to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>Owned by the backend (its uploaded texture); the engine never reads it.</summary>
    public object? NativeHandle { get; set; }

    /// <summary>A texture from PNG bytes; null (and a logged error) when the bytes are not a PNG image.</summary>
    public static Texture2D? FromPng(byte[] data, string name = "Texture")
    {
        if (!TryReadPngSize(data, out var w, out var h))
        {
            PlatformLog.Error($"Texture '{name}' could not be read: the data is not a PNG image");
            return null;
        }

        return new Texture2D(w, h, name, data);
    }

    /// <summary>A texture from a PNG file; null (and a logged error) when missing or unreadable.</summary>
    public static Texture2D? FromFile(string path)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            PlatformLog.Error($"Texture file '{path}' could not be read: {ex.Message}");
            return null;
        }

        return FromPng(data, Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>Replaces the content with PNG bytes; false (content kept) when they are not a PNG image.</summary>
    public bool LoadImage(byte[] data)
    {
        if (!TryReadPngSize(data, out var w, out var h))
        {
            PlatformLog.Error($"Texture '{Name}' was not replaced: the data is not a PNG image");
            return false;
        }

        Width = w;
        Height = h;
        EncodedData = data;
        pixels = null;
        Version++;
        return true;
    }

    /// <summary>Sets every pixel, row by row from the top; call <see cref="Apply"/> to show the change.</summary>
    public void SetPixels(ReadOnlySpan<Color> colors)
    {
        if (colors.Length != Width * Height)
        {
            throw new ArgumentException($"Expected {Width * Height} pixels for {Width}x{Height}, got {colors.Length}", nameof(colors));
        }

        pixels = colors.ToArray();
        EncodedData = null;
    }

    /// <summary>Sets one pixel (x from the left, y from the top); out-of-range positions are ignored.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        if (x < 0 || y < 0 || x >= Width || y >= Height)
        {
            return;
        }

        pixels ??= new Color[Width * Height];
        EncodedData = null;
        pixels[(y * Width) + x] = color;
    }

    /// <summary>A pixel set in code; clear for textures made from PNG bytes (they are not decoded here).</summary>
    public Color GetPixel(int x, int y)
        => pixels == null || x < 0 || y < 0 || x >= Width || y >= Height ? Color.Clear : pixels[(y * Width) + x];

    /// <summary>Publishes pixel changes to the backend.</summary>
    public void Apply() => Version++;

    /// <summary>Reads the width and height from a PNG header.</summary>
    public static bool TryReadPngSize(ReadOnlySpan<byte> data, out int width, out int height)
    {
        width = 0;
        height = 0;
        if (data.Length < 24 || !data[..8].SequenceEqual(PngSignature) || !data.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            return false;
        }

        var w = BinaryPrimitives.ReadUInt32BigEndian(data.Slice(16, 4));
        var h = BinaryPrimitives.ReadUInt32BigEndian(data.Slice(20, 4));
        if (w == 0 || h == 0 || w > 1 << 15 || h > 1 << 15)
        {
            return false;
        }

        width = (int)w;
        height = (int)h;
        return true;
    }

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
