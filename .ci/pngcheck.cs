// Checks that a PNG screenshot really shows something: it decodes the file (8-bit RGB or RGBA, as the desktop
// host writes them) and fails when it is unreadable, of the wrong size, or close to one flat colour.
// Usage: dotnet run .ci/pngcheck.cs -- FILE [WIDTH HEIGHT]
using System.Buffers.Binary;
using System.IO.Compression;

if (args.Length is not (1 or 3))
{
    Console.Error.WriteLine("usage: pngcheck FILE [WIDTH HEIGHT]");
    return 2;
}

try
{
    var (width, height, pixels, channels) = Decode(File.ReadAllBytes(args[0]));
    if (args.Length == 3 && (width != int.Parse(args[1]) || height != int.Parse(args[2])))
    {
        Console.Error.WriteLine($"pngcheck: {args[0]} is {width}x{height}, expected {args[1]}x{args[2]}");
        return 1;
    }

    var counts = new Dictionary<int, int>();
    for (var i = 0; i < pixels.Length; i += channels)
    {
        var key = (pixels[i] << 16) | (pixels[i + 1] << 8) | pixels[i + 2];
        counts[key] = counts.GetValueOrDefault(key) + 1;
    }

    var total = width * height;
    var dominant = counts.Values.Max();
    var otherShare = 1.0 - ((double)dominant / total);
    Console.WriteLine($"pngcheck: {args[0]} {width}x{height}, {counts.Count} colours, {otherShare:P1} off the main colour");
    if (counts.Count < 8 || otherShare < 0.01)
    {
        Console.Error.WriteLine("pngcheck: the picture is blank (nearly one colour)");
        return 1;
    }

    return 0;
}
catch (Exception ex) when (ex is IOException or InvalidDataException or FormatException or IndexOutOfRangeException or ArgumentException)
{
    Console.Error.WriteLine($"pngcheck: {args[0]} is not a readable PNG: {ex.Message}");
    return 1;
}

static (int Width, int Height, byte[] Pixels, int Channels) Decode(byte[] file)
{
    ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
    if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(signature))
    {
        throw new InvalidDataException("no PNG signature");
    }

    int width = 0, height = 0, channels = 0;
    using var idat = new MemoryStream();
    var pos = 8;
    while (pos + 8 <= file.Length)
    {
        var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
        var type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
        var data = file.AsSpan(pos + 8, length);
        if (type == "IHDR")
        {
            width = BinaryPrimitives.ReadInt32BigEndian(data);
            height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
            if (data[8] != 8 || data[12] != 0)
            {
                throw new InvalidDataException("only 8-bit, non-interlaced images are checked");
            }

            channels = data[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"colour type {data[9]} is not RGB or RGBA") };
        }
        else if (type == "IDAT")
        {
            idat.Write(data);
        }
        else if (type == "IEND")
        {
            break;
        }

        pos += 12 + length;
    }

    if (width <= 0 || height <= 0)
    {
        throw new InvalidDataException("no image header");
    }

    idat.Position = 0;
    using var inflated = new MemoryStream();
    using (var z = new ZLibStream(idat, CompressionMode.Decompress))
    {
        z.CopyTo(inflated);
    }

    var raw = inflated.ToArray();
    var stride = width * channels;
    if (raw.Length < height * (stride + 1))
    {
        throw new InvalidDataException("image data is cut short");
    }

    var pixels = new byte[height * stride];
    for (var y = 0; y < height; y++)
    {
        var filter = raw[y * (stride + 1)];
        var src = raw.AsSpan((y * (stride + 1)) + 1, stride);
        var row = pixels.AsSpan(y * stride, stride);
        var prev = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : new byte[stride];
        for (var x = 0; x < stride; x++)
        {
            int a = x >= channels ? row[x - channels] : 0, b = prev[x], c = x >= channels ? prev[x - channels] : 0;
            row[x] = (byte)(src[x] + filter switch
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

    return (width, height, pixels, channels);
}

static int Paeth(int a, int b, int c)
{
    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
    return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
}
