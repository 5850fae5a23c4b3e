namespace Velmor.Engine.Skeletons;

/// <summary>A bone of a skeleton: its pose (local) and, after <see cref="Skeleton.UpdateWorldTransform"/>, its place in skeleton space.</summary>
public sealed class Bone
{
    internal Bone(BoneData data, Bone? parent)
    {
        Data = data;
        Parent = parent;
        SetToSetupPose();
    }

    public BoneData Data { get; }

    public Bone? Parent { get; }

    public float X { get; set; }

    public float Y { get; set; }

    /// <summary>Degrees, counter-clockwise.</summary>
    public float Rotation { get; set; }

    public float ScaleX { get; set; }

    public float ScaleY { get; set; }

    /// <summary>The skeleton-space matrix (a b / c d) and origin.</summary>
    public float A { get; private set; }

    public float B { get; private set; }

    public float C { get; private set; }

    public float D { get; private set; }

    public float WorldX { get; private set; }

    public float WorldY { get; private set; }

    /// <summary>The bone's x axis angle in skeleton space, degrees.</summary>
    public float WorldRotationX => MathF.Atan2(C, A) * Mathf.Rad2Deg;

    public void SetToSetupPose()
    {
        X = Data.X;
        Y = Data.Y;
        Rotation = Data.Rotation;
        ScaleX = Data.ScaleX;
        ScaleY = Data.ScaleY;
    }

    internal void UpdateWorld(Skeleton skeleton)
    {
        var r = Rotation * Mathf.Deg2Rad;
        var cos = MathF.Cos(r);
        var sin = MathF.Sin(r);
        float la = cos * ScaleX, lb = -sin * ScaleY, lc = sin * ScaleX, ld = cos * ScaleY;
        if (Parent == null)
        {
            float sx = skeleton.ScaleX, sy = skeleton.ScaleY;
            A = la * sx;
            B = lb * sx;
            C = lc * sy;
            D = ld * sy;
            WorldX = (X * sx) + skeleton.X;
            WorldY = (Y * sy) + skeleton.Y;
            return;
        }

        var p = Parent;
        WorldX = (p.A * X) + (p.B * Y) + p.WorldX;
        WorldY = (p.C * X) + (p.D * Y) + p.WorldY;
        A = (p.A * la) + (p.B * lc);
        B = (p.A * lb) + (p.B * ld);
        C = (p.C * la) + (p.D * lc);
        D = (p.C * lb) + (p.D * ld);
    }

    /// <summary>A point of the bone's space in skeleton space.</summary>
    public (float X, float Y) LocalToWorld(float x, float y) => ((A * x) + (B * y) + WorldX, (C * x) + (D * y) + WorldY);
}

/// <summary>A slot of a skeleton: which attachment it shows now and in which colour.</summary>
public sealed class Slot
{
    internal Slot(SlotData data, Bone bone)
    {
        Data = data;
        Bone = bone;
        Color = data.Color;
    }

    public SlotData Data { get; }

    public Bone Bone { get; }

    public Color Color { get; set; }

    public RegionAttachment? Attachment { get; internal set; }

    public string? AttachmentName { get; internal set; }
}

/// <summary>
/// One posable skeleton made from shared <see cref="SkeletonData"/>: bones, slots in draw order, the skin worn,
/// a place and a flip in its object's space (<see cref="X"/>, <see cref="Y"/>, <see cref="ScaleX"/>,
/// <see cref="ScaleY"/>) and a colour whose alpha fades the whole skeleton.
/// </summary>
public sealed class Skeleton
{
    public Skeleton(SkeletonData data)
    {
        Data = data;
        var bones = new Bone[data.Bones.Count];
        foreach (var b in data.Bones)
        {
            bones[b.Index] = new Bone(b, b.Parent == null ? null : bones[b.Parent.Index]);
        }

        Bones = bones;
        Slots = data.Slots.Select(s => new Slot(s, bones[s.Bone.Index])).ToArray();
        SetSlotsToSetupPose();
        UpdateWorldTransform();
    }

    public SkeletonData Data { get; }

    public IReadOnlyList<Bone> Bones { get; }

    /// <summary>Slots in draw order (first drawn first).</summary>
    public IReadOnlyList<Slot> Slots { get; }

    public Skin? Skin { get; private set; }

    public Color Color { get; set; } = Color.White;

    public float X { get; set; }

    public float Y { get; set; }

    public float ScaleX { get; set; } = 1f;

    public float ScaleY { get; set; } = 1f;

    public Bone? RootBone => Bones.Count > 0 ? Bones[0] : null;

    public Bone? FindBone(string name) => Bones.FirstOrDefault(b => b.Data.Name == name);

    public Slot? FindSlot(string name) => Slots.FirstOrDefault(s => s.Data.Name == name);

    /// <summary>
    /// Wears the named skin; false (and nothing changes) when the skeleton has none of that name. Slots that
    /// showed an attachment of the old skin show the new skin's attachment of the same name; without an old
    /// skin, slots show their setup attachment from the new one.
    /// </summary>
    public bool SetSkin(string? skinName)
    {
        if (string.IsNullOrEmpty(skinName))
        {
            SetSkin((Skin?)null);
            return true;
        }

        var skin = Data.FindSkin(skinName);
        if (skin == null)
        {
            return false;
        }

        SetSkin(skin);
        return true;
    }

    public void SetSkin(Skin? skin)
    {
        if (skin == Skin)
        {
            return;
        }

        Skin = skin;
        foreach (var slot in Slots)
        {
            var name = slot.AttachmentName ?? slot.Data.AttachmentName;
            SetAttachment(slot.Data.Index, name);
        }
    }

    /// <summary>The attachment a slot would show under a name: the skin's, else the default skin's.</summary>
    public RegionAttachment? GetAttachment(int slotIndex, string name)
        => Skin?.GetAttachment(slotIndex, name) ?? Data.DefaultSkin?.GetAttachment(slotIndex, name);

    /// <summary>Shows an attachment on a slot by name (null hides it); a name no skin has hides it too.</summary>
    public void SetAttachment(int slotIndex, string? attachmentName)
    {
        var slot = Slots[slotIndex];
        slot.AttachmentName = attachmentName;
        slot.Attachment = attachmentName == null ? null : GetAttachment(slotIndex, attachmentName);
    }

    /// <summary>Shows an attachment on the named slot; false for an unknown slot.</summary>
    public bool SetAttachment(string slotName, string? attachmentName)
    {
        var slot = FindSlot(slotName);
        if (slot == null)
        {
            return false;
        }

        SetAttachment(slot.Data.Index, attachmentName);
        return true;
    }

    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    public void SetBonesToSetupPose()
    {
        foreach (var b in Bones)
        {
            b.SetToSetupPose();
        }
    }

    public void SetSlotsToSetupPose()
    {
        foreach (var s in Slots)
        {
            s.Color = s.Data.Color;
            SetAttachment(s.Data.Index, s.Data.AttachmentName);
        }
    }

    /// <summary>Works out every bone's place in skeleton space (parents come before their children).</summary>
    public void UpdateWorldTransform()
    {
        foreach (var b in Bones)
        {
            b.UpdateWorld(this);
        }
    }
}
