/*
 * Serves scaled PNG copies of element art and packs batches of them into an archive. Run reads the
 * fallback-language catalogue, takes the qualifying ids and versions from ElementsWithTextures,
 * decodes the first source picture it finds for each and writes a picture and a thumbnail per
 * density pair. PngImage does the pixel work: Decode rebuilds RGBA from the PNG data, Scaled
 * averages it down, and Encode passes the pixels to the PNG writer in SampleSkeletonsStep. An
 * element without source art is skipped without an error.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text.Json;
using Velmor.API;
using Velmor.Assets;

namespace Velmor.ContentTool;

/// <summary>
/// Serves the element textures: for every element of the element catalogue that has a picture among the sample art
/// ("content/Resources/Elements/{id}.png", else "content/Resources/City/Elements/{id}.png") and a texture to download,
/// its picture and thumbnail in each density pair, under "textures/" + the device folder of that pair, the "png" file
/// type and the element's texture version. Pictures are scaled down from the full-size art (box filter over
/// premultiplied colours); the same bytes every build. <see cref="PackBatch"/> packs a batch of them into the tar.gz
/// the batch endpoint sends.
/// </summary>
public sealed class ElementTexturesStep : IContentStep
{
    /// <summary>The served folder of the textures.</summary>
    public const string SERVED_FOLDER = "textures";

    public const string FILE_TYPE = "png";

    /// <summary>
    /// Order matters: Run takes the first folder that holds "{id}.png", so a picture in the first
    /// hides one of the same id in the second.
    /// </summary>
    private static readonly string[] SourceFolders = ["Resources/Elements", "Resources/City/Elements"];

    public string Name => "element textures";

    public void Run(ContentBuildContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var catalogue = Path.Combine(context.DataFolder, LocalApi.ELEMENT_INFOS_PREFIX + LanguageFilesStep.FALLBACK_LANGUAGE + ".json");
        if (!File.Exists(catalogue))
        {
            return;
        }

        foreach (var (id, version) in ElementsWithTextures(File.ReadAllBytes(catalogue)))
        {
            var source = SourceFolders.Select(f => Path.Combine(context.ContentFolder, f, id + ".png")).FirstOrDefault(File.Exists);
            if (source == null)
            {
                continue;
            }

            // Decoded once per element; every size below is scaled from this full-size picture, so
            // rounding losses do not add up from one size to the next.
            var picture = PngImage.Decode(File.ReadAllBytes(source));
            foreach (var pair in ElementTextures.DensityPairs)
            {
                // The last argument of TexturePath picks the picture (false) or the thumbnail
                // (true), and must agree with the scale used on the same line.
                context.WriteServed(SERVED_FOLDER + "/" + ElementTextures.TexturePath(id, pair, FILE_TYPE, version, false), picture.Scaled(pair.PictureScale).Encode());
                context.WriteServed(SERVED_FOLDER + "/" + ElementTextures.TexturePath(id, pair, FILE_TYPE, version, true), picture.Scaled(pair.ThumbnailScale).Encode());
            }
        }
    }

    /// <summary>The tar.gz of a batch: each texture path with its served file's bytes, in the order asked.</summary>
    public static byte[] PackBatch(IReadOnlyList<(string TexturePath, byte[] Bytes)> textures) => LanguageFilesStep.Archive(textures);

    // Element ids (with texture versions) that have a frame and no "noTextureDownload".
    private static IEnumerable<(int Id, int Version)> ElementsWithTextures(byte[] catalogue)
    {
        // As this is an iterator, the document stays open while the caller loops and is disposed
        // when the enumeration ends; only plain numbers are yielded, so nothing outlives it.
        using var document = JsonDocument.Parse(catalogue);
        if (document.RootElement.ValueKind != JsonValueKind.Array)
        {
            yield break;
        }

        foreach (var element in document.RootElement.EnumerateArray())
        {
            // Number gives 0 for a missing property, so an element without an id or frame size
            // drops out, while one without "noTextureDownload" stays in.
            if (element.ValueKind == JsonValueKind.Object
                && Number(element, "id") is > 0 and var id
                && Number(element, "framewidth") > 0 && Number(element, "frameheight") > 0
                && Number(element, "noTextureDownload") == 0)
            {
                yield return ((int)id, (int)Number(element, "textureversion"));
            }
        }
    }

    /// <summary>
    /// Anything but a JSON number written as a whole number within the range of long reads as 0,
    /// including text such as "5" and the values true and false.
    /// </summary>
    private static long Number(JsonElement element, string name) =>
        element.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out var number) ? number : 0;
}

/// <summary>An RGBA picture read from (and written back to) an 8-bit, non-interlaced RGB or RGBA PNG.</summary>
public sealed class PngImage
{
    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// Four bytes per pixel, row by row from the top, with colours not premultiplied. This is the
    /// picture's own array, not a copy, so writing to it changes the picture.
    /// </summary>
    public byte[] Rgba { get; }

    public static PngImage Decode(byte[] png)
    {
        if (png.Length < 8 || png[0] != 0x89 || png[1] != 'P' || png[2] != 'N' || png[3] != 'G')
        {
            throw new InvalidDataException("not a PNG picture");
        }

        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        var position = 8;
        // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte checksum, hence the 12
        // bytes beside the data. The checksum is stepped over.
        while (position + 12 <= png.Length)
        {
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(position));
            var type = System.Text.Encoding.ASCII.GetString(png, position + 4, 4);
            var data = png.AsSpan(position + 8, length);
            if (type == "IHDR")
            {
                width = (int)BinaryPrimitives.ReadUInt32BigEndian(data);
                height = (int)BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
                // Byte 8 of the header is the bit depth, byte 9 the colour type (2 is RGB, 6 is
                // RGBA) and byte 12 the interlace method.
                if (data[8] != 8 || data[12] != 0 || data[9] is not (2 or 6))
                {
                    throw new InvalidDataException("only 8-bit, non-interlaced RGB and RGBA pictures are read");
                }

                channels = data[9] == 6 ? 4 : 3;
            }
            else if (type == "IDAT")
            {
                // The IDAT chunks together form one zlib stream that may be split anywhere, so
                // they are joined before inflating.
                idat.Write(data);
            }
            else if (type == "IEND")
            {
                break;
            }

            position += 12 + length;
        }

        if (width <= 0 || height <= 0)
        {
            throw new InvalidDataException("no picture header");
        }

        idat.Position = 0;
        using var inflated = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            z.CopyTo(inflated);
        }

        var raw = inflated.ToArray();
        var stride = width * channels;
        // Each row carries one filter byte before its pixels: a 2 by 2 RGB picture has a stride of
        // 6 and needs 2 * 7 = 14 bytes.
        if (raw.Length < height * (stride + 1))
        {
            throw new InvalidDataException("the picture data is cut short");
        }

        var rows = new byte[height * stride];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            var source = raw.AsSpan((y * (stride + 1)) + 1, stride);
            var row = rows.AsSpan(y * stride, stride);
            for (var x = 0; x < stride; x++)
            {
                // The left, upper and upper-left neighbours come from rows already rebuilt, so
                // rows must be processed top down and bytes left to right. Neighbours outside the
                // picture count as 0.
                int a = x >= channels ? row[x - channels] : 0;
                int b = y > 0 ? rows[((y - 1) * stride) + x] : 0;
                int c = x >= channels && y > 0 ? rows[((y - 1) * stride) + x - channels] : 0;
                // The sum wraps modulo 256, as PNG filters require: 200 + 100 = 300 is stored as
                // 44.
                row[x] = (byte)(source[x] + filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"unknown row filter {filter}"),
                });
            }
        }

        var rgba = new byte[width * height * 4];
        for (var i = 0; i < width * height; i++)
        {
            rgba[(i * 4) + 0] = rows[(i * channels) + 0];
            rgba[(i * 4) + 1] = rows[(i * channels) + 1];
            rgba[(i * 4) + 2] = rows[(i * channels) + 2];
            rgba[(i * 4) + 3] = channels == 4 ? rows[(i * channels) + 3] : (byte)255;
        }

        return new PngImage(width, height, rgba);
    }

    /// <summary>The picture scaled by a factor of at most 1 (each pixel the mean of the pixels it covers, alpha-weighted).</summary>
    public PngImage Scaled(float scale)
    {
        if (scale >= 1f)
        {
            return this;
        }

        // Rounding up, with a minimum of 1, keeps small pictures from vanishing: a width of 101 at
        // 0.5 becomes 51.
        var w = Math.Max(1, (int)MathF.Ceiling(Width * scale));
        var h = Math.Max(1, (int)MathF.Ceiling(Height * scale));
        var output = new byte[w * h * 4];
        for (var ty = 0; ty < h; ty++)
        {
            // Integer division makes neighbouring spans meet without gaps: 5 rows scaled to 3 give
            // rows 0, 1 to 2 and 3 to 4. The minimum of one row keeps the count above zero for the
            // division below.
            var y0 = ty * Height / h;
            var y1 = Math.Max(y0 + 1, (ty + 1) * Height / h);
            for (var tx = 0; tx < w; tx++)
            {
                var x0 = tx * Width / w;
                var x1 = Math.Max(x0 + 1, (tx + 1) * Width / w);
                long r = 0, g = 0, b = 0, alpha = 0, count = 0;
                for (var y = y0; y < y1; y++)
                {
                    for (var x = x0; x < x1; x++)
                    {
                        var i = ((y * Width) + x) * 4;
                        var a = Rgba[i + 3];
                        // Weighting by alpha keeps the hidden colour of transparent pixels out of
                        // the mean: an opaque red of 200 beside a fully transparent pixel gives
                        // 51000 / 255 = 200, with alpha 255 / 2 = 127.
                        r += Rgba[i] * a;
                        g += Rgba[i + 1] * a;
                        b += Rgba[i + 2] * a;
                        alpha += a;
                        count++;
                    }
                }

                var o = ((ty * w) + tx) * 4;
                // A fully transparent block has no weight to divide by, so its colour stays 0.
                if (alpha > 0)
                {
                    output[o] = (byte)(r / alpha);
                    output[o + 1] = (byte)(g / alpha);
                    output[o + 2] = (byte)(b / alpha);
                }

                output[o + 3] = (byte)(alpha / count);
            }
        }

        return new PngImage(w, h, output);
    }

    public byte[] Encode() => SampleSkeletonsStep.Png.Encode(Width, Height, Rgba);

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, ties going to a, then b. The order must match
        // the PNG rule or the decoded bytes drift: for a = 10, b = 20, c = 10 the estimate is 20,
        // so b is returned.
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
