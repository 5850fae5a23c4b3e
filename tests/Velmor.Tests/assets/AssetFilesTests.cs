/*
 * Checks the asset helpers that work on local files, preferences and JSON text, without a server.
 * Picture tests write a file into a temporary folder of their own, load it through IMG2Sprite and
 * read the engine's log for the reported error. Header builds the small binary files for the
 * device formats, holding just the fields needed to find a size. The remaining tests call the
 * preference, progress and skeleton list code directly, and the preference test depends on the
 * order of its overrides and restores.
 */
using System.Buffers.Binary;
using Velmor.Assets;
using Velmor.Engine;

namespace Velmor.Tests.Assets;

/// <summary>Picture files, the device's texture preferences, the download progress and the skeleton resource list.</summary>
public sealed class AssetFilesTests : IDisposable
{
    private readonly TestEngine engine = TestEngine.Start();
    /// <summary>
    /// The random part of the name keeps tests that run at the same time out of each other's files.
    /// Dispose deletes the folder with all that a test left in it.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "velmor-img-" + Guid.NewGuid().ToString("N"));

    public AssetFilesTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        engine.Dispose();
        Directory.Delete(folder, true);
    }

    [Fact]
    public void APngBecomesASpriteOverTheWholeTextureWithItsPivotAtTheCorner()
    {
        var path = Path.Combine(folder, "pic.png");
        File.Copy(Path.Combine(Application.ContentPath, "Resources", "Match3", "Goals", "candy_red.png"), path);

        var sprite = IMG2Sprite.LoadNewSprite(path, 100f, SpriteMeshType.FullRect)!;

        Assert.True(sprite.Texture.Width > 0);
        Assert.Equal(new Rect(0, 0, sprite.Texture.Width, sprite.Texture.Height), sprite.Rect);
        Assert.Equal(System.Numerics.Vector2.Zero, sprite.Pivot);
    }

    // extension, header, width, height
    [Theory]
    [InlineData(".pvr", "pvr3", 256, 128)]
    [InlineData(".pvr", "pvr2", 64, 32)]
    [InlineData(".pkm", "pkm", 100, 60)]
    [InlineData(".astc", "astc", 300, 200)]
    public void DeviceFormatsReportTheirHeaderSizeAsUnsupportedAndMakeNoPicture(string extension, string header, int width, int height)
    {
        // The extension alone does not settle the layout: both .pvr rows share it and differ in
        // their header, so the size reader has to look at the bytes too.
        var path = Path.Combine(folder, "tex" + extension);
        File.WriteAllBytes(path, Header(header, width, height));

        Assert.Null(IMG2Sprite.LoadNewSprite(path));
        Assert.Equal((width, height), IMG2Sprite.ReadHeaderSize(IMG2Sprite.FormatOf(path), File.ReadAllBytes(path)));
        Assert.Contains(engine.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains($"of {width} x {height}; this desktop cannot decode", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("missing.png", null)]
    [InlineData("broken.png", "not a png")]
    [InlineData("short.astc", "abc")]
    public void MissingOrDamagedPicturesAreLoggedAndGiveNone(string name, string? content)
    {
        // A null content means the file is never written, which gives the missing case. The text
        // "abc" is shorter than the 16 byte header of an ASTC file, so no size can be read from
        // it.
        var path = Path.Combine(folder, name);
        if (content != null)
        {
            File.WriteAllText(path, content);
        }

        Assert.Null(IMG2Sprite.LoadNewSprite(path));
        Assert.Contains(engine.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(name, StringComparison.Ordinal));
    }

    [Fact]
    public void TextureOverridesAreKeptInThePreferencesAndRestored()
    {
        Assert.Equal("png", DeviceStatsUtils.GetPreferredElementTextureFormats()[0]);
        // The override is given in mixed case and stored in lower case, and it then comes first in
        // the list of preferred formats.
        DeviceStatsUtils.OverridePreferredSpineTextureFormat("ASTC_8x8");
        Assert.Equal("astc_8x8", DeviceStatsUtils.GetPreferredSpineTextureFormats()[0]);
        Assert.Equal("astc_8x8", Preferences.GetString(DeviceStatsUtils.PREFERRED_SPINE_TEXTURE_FORMAT));
        DeviceStatsUtils.RestorePreferredSpineTextureFormat();
        // With the override gone the argument itself comes back, so "png" here is the caller's
        // fallback and not a stored value.
        Assert.Equal("png", DeviceStatsUtils.GetOverriddenSpineTextureFormatOrReturn("png"));

        DeviceStatsUtils.OverrideToShowNoElementTextures(true);
        Assert.True(DeviceStatsUtils.WasOverriddenToShowNoElementTextures());
        DeviceStatsUtils.OverrideToShowNoElementTextures(false);
        Assert.False(DeviceStatsUtils.WasOverriddenToShowNoElementTextures());

        DeviceStatsUtils.OverridePreferredElementTextureScale(0.5f);
        Assert.Equal(0.5f, DeviceStatsUtils.GetPreferredElementTextureScaleForPNG());
        // "NaN" parses as a float but is no usable scale, so the reader falls back to 1. The text
        // is written straight into the preferences because this case is about reading a bad stored
        // value.
        Preferences.SetString(DeviceStatsUtils.PREFERRED_ELEMENT_TEXTURE_SCALE, "NaN");
        Assert.Equal(1f, DeviceStatsUtils.GetPreferredElementTextureScaleForPNG());
        // A negative scale is refused when it is set: no key is left behind, so later reads see no
        // override.
        DeviceStatsUtils.OverridePreferredSpineTextureScale(-2f);
        Assert.False(Preferences.HasKey(DeviceStatsUtils.PREFERRED_SPINE_TEXTURE_SCALE));
    }

    [Fact]
    public void TheDownloadProgressIsTheMeanOfItsThreeParts()
    {
        var progress = AssetDownloadProgress.CreateAssetsProgress();
        Assert.Equal(["Images", "Spine", "Assets"], progress.SubProgresses.Select(s => s.Name));
        // A part is capped at 1, so 3 counts as 1 and the mean is (0.5 + 0 + 1) / 3 = 0.5. Without
        // the cap it would be 3.5 / 3, more than a whole download.
        progress.GetSubProgress(AssetDownloadProgress.ASSETS)!.SetProgress(3f);
        progress.GetSubProgress(AssetDownloadProgress.IMAGES)!.SetProgress(0.5f);
        Assert.Equal(0.5f, progress.Progress, 3);
    }

    [Theory]
    [InlineData("", false, 0)]
    [InlineData("[]", true, 0)]
    [InlineData("[{\"FileName\":\"villager.json\",\"Crc\":12},3,{\"FileName\":\"baker.json\"}]", true, 2)]
    public void TheSkeletonListIsAlwaysALoaderWhoseResourcesMayBeAbsent(string json, bool present, int count)
    {
        // Empty text leaves Resources null, while "[]" gives a list with no entries. In the last
        // row the bare 3 is not an object and is skipped, so two of the three entries remain; a
        // missing Crc does not drop the baker entry.
        var loader = SpineResourceLoader.FromJson(json);
        Assert.Equal(present, loader.Resources != null);
        Assert.Equal(count, loader.Resources?.Count ?? 0);
    }

    [Fact]
    public void ASkeletonListThatIsNotAnArrayFailsNamingTheFile()
    {
        var error = Assert.Throws<FormatException>(() => SpineResourceLoader.FromJson("{\"a\":1}"));
        Assert.Contains("spineResourceLoader.json", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Builds a 64 byte file start with the signature and size fields of one format; the other
    /// bytes stay zero. The formats differ in field order and byte order, so a reader that mixes
    /// them up returns swapped or wrong sizes.
    /// </summary>
    private static byte[] Header(string kind, int width, int height)
    {
        var bytes = new byte[64];
        switch (kind)
        {
            // Version 3 stores the height at offset 24, before the width at offset 28, both little
            // endian.
            case "pvr3":
                BinaryPrimitives.WriteUInt32LittleEndian(bytes, 0x03525650);
                BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(24), height);
                BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(28), width);
                break;
            // The older layout begins with its own header length, 52, and again puts the height
            // before the width.
            case "pvr2":
                BinaryPrimitives.WriteUInt32LittleEndian(bytes, 52);
                BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), height);
                BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(8), width);
                break;
            // PKM is big endian and holds two sizes: first the one rounded up to whole 4 x 4
            // blocks, then the real one. The rounding turns 101 into 104 and leaves 100 and 60 as
            // they are.
            case "pkm":
                "PKM 20"u8.CopyTo(bytes);
                BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(8), (ushort)((width + 3) / 4 * 4));
                BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(10), (ushort)((height + 3) / 4 * 4));
                BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(12), (ushort)width);
                BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(14), (ushort)height);
                break;
            // ASTC keeps each dimension in three bytes, lowest first. A width of 300 becomes 44
            // and 1, as 44 + 1 * 256 = 300, and the third byte stays zero. The blocks are 8 x 8 x
            // 1 and the depth is 1.
            case "astc":
                BinaryPrimitives.WriteUInt32LittleEndian(bytes, 0x5CA1AB13);
                bytes[4] = 8;
                bytes[5] = 8;
                bytes[6] = 1;
                bytes[7] = (byte)width;
                bytes[8] = (byte)(width >> 8);
                bytes[10] = (byte)height;
                bytes[11] = (byte)(height >> 8);
                bytes[13] = 1;
                break;
        }

        return bytes;
    }
}
