using Raylib_cs;
using EngineTexture = Velmor.Engine.Texture2D;

namespace Velmor.Desktop.Platform;

/// <summary>
/// Uploads the engine's textures to the video card on first use and again when their content changes; frees
/// the video memory of textures the game has dropped. A texture whose bytes cannot be decoded is logged once
/// and then drawn as nothing. Window thread only.
/// </summary>
internal sealed class RaylibTextures : IDisposable
{
    private readonly List<(WeakReference<EngineTexture> Owner, Uploaded Native)> uploads = [];
    private int framesSinceSweep;

    /// <summary>Textures on the video card now.</summary>
    public int Count => uploads.Count;

    /// <summary>The uploaded texture for an engine texture, or null when it cannot be shown.</summary>
    public Texture2D? Get(EngineTexture texture)
    {
        if (texture.NativeHandle is Uploaded native)
        {
            if (native.Version == texture.Version)
            {
                return native.Broken ? null : native.Texture;
            }

            Unload(native);
            Upload(texture, native);
            return native.Broken ? null : native.Texture;
        }

        var created = new Uploaded();
        texture.NativeHandle = created;
        Upload(texture, created);
        uploads.Add((new WeakReference<EngineTexture>(texture), created));
        return created.Broken ? null : created.Texture;
    }

    /// <summary>Every few seconds, frees what belongs to textures that no longer exist.</summary>
    public void Sweep(bool now = false)
    {
        if (!now && ++framesSinceSweep < 300)
        {
            return;
        }

        framesSinceSweep = 0;
        for (var i = uploads.Count - 1; i >= 0; i--)
        {
            if (!uploads[i].Owner.TryGetTarget(out _))
            {
                Unload(uploads[i].Native);
                uploads.RemoveAt(i);
            }
        }
    }

    public void Dispose()
    {
        foreach (var (owner, native) in uploads)
        {
            Unload(native);
            if (owner.TryGetTarget(out var texture) && ReferenceEquals(texture.NativeHandle, native))
            {
                texture.NativeHandle = null;
            }
        }

        uploads.Clear();
    }

    private static void Unload(Uploaded native)
    {
        if (native.Texture.Id != 0)
        {
            Raylib.UnloadTexture(native.Texture);
        }

        native.Texture = default;
    }

    private static unsafe void Upload(EngineTexture texture, Uploaded native)
    {
        native.Version = texture.Version;
        native.Broken = false;
        Image image;
        if (texture.EncodedData is { } png)
        {
            fixed (byte* data = png)
            {
                using var type = new Utf8Buffer(".png");
                image = Raylib.LoadImageFromMemory(type.AsPointer(), data, png.Length);
            }
        }
        else
        {
            image = Raylib.GenImageColor(texture.Width, texture.Height, new Color(0, 0, 0, 0));
            if (texture.HasPixels)
            {
                var pixels = texture.Pixels;
                var target = new Span<byte>(image.Data, texture.Width * texture.Height * 4);
                for (var i = 0; i < pixels.Length; i++)
                {
                    var c = pixels[i];
                    target[i * 4] = c.R8;
                    target[(i * 4) + 1] = c.G8;
                    target[(i * 4) + 2] = c.B8;
                    target[(i * 4) + 3] = c.A8;
                }
            }
        }

        if (image.Data == null || image.Width <= 0)
        {
            native.Broken = true;
            Velmor.Engine.PlatformLog.Error($"Texture '{texture.Name}' could not be decoded; it is not drawn");
            return;
        }

        native.Texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (native.Texture.Id == 0)
        {
            native.Broken = true;
            Velmor.Engine.PlatformLog.Error($"Texture '{texture.Name}' could not be uploaded ({texture.Width}x{texture.Height})");
            return;
        }

        Raylib.SetTextureFilter(native.Texture, TextureFilter.Bilinear);
    }

    /// <summary>What the engine texture's native handle holds.</summary>
    private sealed class Uploaded
    {
        public Texture2D Texture;

        public int Version;

        public bool Broken;
    }
}
