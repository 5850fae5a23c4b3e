namespace Velmor.Engine.Skeletons;

/// <summary>A bone's setup pose: place, turn (degrees) and scale relative to its parent.</summary>
public sealed class BoneData
{
    public required string Name { get; init; }

    public required int Index { get; init; }

    public BoneData? Parent { get; init; }

    public float Length { get; init; }

    public float X { get; init; }

    public float Y { get; init; }

    public float Rotation { get; init; }

    public float ScaleX { get; init; } = 1f;

    public float ScaleY { get; init; } = 1f;
}

/// <summary>A slot's setup: the bone it rides on, its colour and the attachment it shows (by name, or none).</summary>
public sealed class SlotData
{
    public required string Name { get; init; }

    public required int Index { get; init; }

    public required BoneData Bone { get; init; }

    public Color Color { get; init; } = Color.White;

    public string? AttachmentName { get; init; }
}

/// <summary>A picture drawn on a slot: an atlas region placed in the bone's space.</summary>
public sealed class RegionAttachment
{
    public required string Name { get; init; }

    /// <summary>The atlas region's name.</summary>
    public required string Path { get; init; }

    public AtlasRegion? Region { get; init; }

    public float X { get; init; }

    public float Y { get; init; }

    public float Rotation { get; init; }

    public float ScaleX { get; init; } = 1f;

    public float ScaleY { get; init; } = 1f;

    public float Width { get; init; }

    public float Height { get; init; }

    public Color Color { get; init; } = Color.White;

    /// <summary>Corners in bone space: bottom left, bottom right, top right, top left (x, y pairs).</summary>
    internal float[] Offsets { get; } = new float[8];

    /// <summary>Texture coordinates (0..1 from the page's top left) of the same corners.</summary>
    internal float[] Uvs { get; } = new float[8];

    internal void Prepare()
    {
        var r = Region;
        float ow = r?.OriginalWidth ?? Width, oh = r?.OriginalHeight ?? Height;
        var rsx = ow == 0 ? 0 : Width / ow * ScaleX;
        var rsy = oh == 0 ? 0 : Height / oh * ScaleY;
        var lx = (-Width / 2f * ScaleX) + ((r?.OffsetX ?? 0) * rsx);
        var ly = (-Height / 2f * ScaleY) + ((r?.OffsetY ?? 0) * rsy);
        var lx2 = lx + ((r?.Width ?? ow) * rsx);
        var ly2 = ly + ((r?.Height ?? oh) * rsy);
        var rad = Rotation * Mathf.Deg2Rad;
        var cos = MathF.Cos(rad);
        var sin = MathF.Sin(rad);
        void Corner(int i, float px, float py)
        {
            Offsets[i] = (px * cos) - (py * sin) + X;
            Offsets[i + 1] = (px * sin) + (py * cos) + Y;
        }

        Corner(0, lx, ly);
        Corner(2, lx2, ly);
        Corner(4, lx2, ly2);
        Corner(6, lx, ly2);

        if (r == null || r.Page.Width <= 0 || r.Page.Height <= 0)
        {
            return;
        }

        // Picture corners as (u across, v down) in the unturned picture, then into the page.
        (float U, float V)[] corners = [(0, 1), (1, 1), (1, 0), (0, 0)];
        for (var i = 0; i < 4; i++)
        {
            var (u, v) = corners[i];
            float px, py;
            if (r.Rotated)
            {
                px = r.X + ((1 - v) * r.PackedWidth);
                py = r.Y + (u * r.PackedHeight);
            }
            else
            {
                px = r.X + (u * r.Width);
                py = r.Y + (v * r.Height);
            }

            Uvs[i * 2] = px / r.Page.Width;
            Uvs[(i * 2) + 1] = py / r.Page.Height;
        }
    }
}

/// <summary>A named set of attachments by slot; a skeleton shows its skin's attachments, then the default skin's.</summary>
public sealed class Skin
{
    private readonly Dictionary<(int Slot, string Name), RegionAttachment> attachments = [];

    public Skin(string name) => Name = name;

    public string Name { get; }

    public int AttachmentCount => attachments.Count;

    public void SetAttachment(int slotIndex, string name, RegionAttachment attachment) => attachments[(slotIndex, name)] = attachment;

    public RegionAttachment? GetAttachment(int slotIndex, string name)
        => attachments.TryGetValue((slotIndex, name), out var a) ? a : null;

    /// <summary>Every (slot, attachment name) of the skin.</summary>
    public IEnumerable<(int Slot, string Name, RegionAttachment Attachment)> Attachments
        => attachments.Select(kv => (kv.Key.Slot, kv.Key.Name, kv.Value));
}

/// <summary>A named event an animation fires, with its default values.</summary>
public sealed class EventData
{
    public required string Name { get; init; }

    public int Int { get; init; }

    public float Float { get; init; }

    public string? String { get; init; }

    public string? AudioPath { get; init; }
}

/// <summary>An event fired by an animation at <see cref="Time"/>, with the values of that key.</summary>
public sealed record SkeletonEvent(EventData Data, float Time, int Int, float Float, string? String)
{
    public string Name => Data.Name;
}

/// <summary>Everything a skeleton file holds; shared by every skeleton made from it.</summary>
public sealed class SkeletonData
{
    public string Name { get; init; } = string.Empty;

    public string Version { get; init; } = string.Empty;

    public float Width { get; init; }

    public float Height { get; init; }

    public required IReadOnlyList<BoneData> Bones { get; init; }

    public required IReadOnlyList<SlotData> Slots { get; init; }

    public required IReadOnlyList<Skin> Skins { get; init; }

    public Skin? DefaultSkin { get; init; }

    public required IReadOnlyDictionary<string, EventData> Events { get; init; }

    public required IReadOnlyList<SkeletonAnimationData> Animations { get; init; }

    public BoneData? FindBone(string name) => Bones.FirstOrDefault(b => b.Name == name);

    public SlotData? FindSlot(string name) => Slots.FirstOrDefault(s => s.Name == name);

    public Skin? FindSkin(string name) => Skins.FirstOrDefault(s => s.Name == name);

    public SkeletonAnimationData? FindAnimation(string name) => Animations.FirstOrDefault(a => a.Name == name);

    public EventData? FindEvent(string name) => Events.TryGetValue(name, out var e) ? e : null;
}
