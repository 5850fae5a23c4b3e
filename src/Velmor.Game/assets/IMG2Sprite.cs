using System.Buffers.Binary;
using System.Numerics;
using Velmor.Core;
using Velmor.Engine;

namespace Velmor.Assets;

/// <summary>How a loaded picture's sprite covers its texture (this engine draws whole rectangles either way).</summary>
public enum SpriteMeshType
{
    FullRect = 0,
    Tight = 1,
}

/// <summary>
/// Reads an image file into a texture or a sprite, the format taken from the extension: ".pvr" (PVRTC), ".pkm" (ETC2),
/// ".astc", anything else PNG. The compressed device formats cannot be decoded on this desktop: their size is read from
/// the file header and reported with a clear error, and no picture is made. A missing or damaged file is a logged
/// error and no picture.
/// </summary>
public static class IMG2Sprite
{
    private const uint PVR3_MAGIC = 0x03525650;
    private const uint ASTC_MAGIC = 0x5CA1AB13;

    private static readonly CustomLogger Log = new(true, "IMG2Sprite");

    /// <summary>The picture's file format by its extension.</summary>
    public enum ImageFormat
    {
        PNG = 0,
        PVR = 1,
        PKM = 2,
        ASTC = 3,
    }

    public static ImageFormat FormatOf(string path) => Path.GetExtension(path).ToLowerInvariant() switch
    {
        ".pvr" => ImageFormat.PVR,
        ".pkm" => ImageFormat.PKM,
        ".astc" => ImageFormat.ASTC,
        _ => ImageFormat.PNG,
    };

    /// <summary>A sprite over the whole texture, its pivot at the corner; none (logged) when the file cannot be read here.</summary>
    public static Sprite? LoadNewSprite(string filePath, float pixelsPerUnit = 100f, SpriteMeshType spriteType = SpriteMeshType.FullRect)
    {
        _ = spriteType;
        var texture = LoadTexture(filePath);
        return texture == null ? null : Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), Vector2.Zero, pixelsPerUnit, Path.GetFileNameWithoutExtension(filePath));
    }

    /// <summary>The file's texture; none (logged) for a missing, damaged or compressed-device-format file.</summary>
    public static Texture2D? LoadTexture(string filePath)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(filePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Logger.LogError($"{filePath} could not be read: {e.Message}", Log);
            return null;
        }

        var format = FormatOf(filePath);
        if (format == ImageFormat.PNG)
        {
            var texture = Texture2D.FromPng(bytes, Path.GetFileNameWithoutExtension(filePath));
            if (texture == null)
            {
                Logger.LogError($"{filePath} is not a PNG picture", Log);
            }

            return texture;
        }

        var size = ReadHeaderSize(format, bytes);
        Logger.LogError(size is { } s
            ? $"{filePath} is a {format} texture of {s.Width} x {s.Height}; this desktop cannot decode {format}, so it is not shown"
            : $"{filePath} does not carry a valid {format} header; it is not shown", Log);
        return null;
    }

    /// <summary>The width and height a compressed texture's header gives; none for a header that is not one.</summary>
    public static (int Width, int Height)? ReadHeaderSize(ImageFormat format, ReadOnlySpan<byte> bytes)
    {
        switch (format)
        {
            case ImageFormat.PVR:
                // Version 3: magic, flags, pixel format (8), colour space, channel type, height, width.
                if (bytes.Length >= 52 && BinaryPrimitives.ReadUInt32LittleEndian(bytes) == PVR3_MAGIC)
                {
                    return Checked(BinaryPrimitives.ReadInt32LittleEndian(bytes[28..]), BinaryPrimitives.ReadInt32LittleEndian(bytes[24..]));
                }

                // Legacy version 2: header size 52, height, width.
                if (bytes.Length >= 52 && BinaryPrimitives.ReadUInt32LittleEndian(bytes) == 52)
                {
                    return Checked(BinaryPrimitives.ReadInt32LittleEndian(bytes[8..]), BinaryPrimitives.ReadInt32LittleEndian(bytes[4..]));
                }

                return null;
            case ImageFormat.PKM:
                // "PKM ", version "10" or "20", data type, padded width and height, original width and height (big-endian).
                if (bytes.Length >= 16 && bytes[0] == 'P' && bytes[1] == 'K' && bytes[2] == 'M' && bytes[3] == ' ')
                {
                    return Checked(BinaryPrimitives.ReadUInt16BigEndian(bytes[12..]), BinaryPrimitives.ReadUInt16BigEndian(bytes[14..]));
                }

                return null;
            case ImageFormat.ASTC:
                // Magic, block width, height and depth, then 24-bit little-endian x, y and z sizes.
                if (bytes.Length >= 16 && BinaryPrimitives.ReadUInt32LittleEndian(bytes) == ASTC_MAGIC)
                {
                    return Checked(bytes[7] | (bytes[8] << 8) | (bytes[9] << 16), bytes[10] | (bytes[11] << 8) | (bytes[12] << 16));
                }

                return null;
            default:
                return null;
        }
    }

    private static (int, int)? Checked(int width, int height) => width > 0 && height > 0 ? (width, height) : null;
}
