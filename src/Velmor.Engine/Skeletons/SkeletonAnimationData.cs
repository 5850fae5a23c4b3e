namespace Velmor.Engine.Skeletons;

/// <summary>How a key eases into the next: straight, held until the next key, or along a Bézier curve.</summary>
public readonly struct KeyCurve
{
    public static readonly KeyCurve Linear = default;
    public static readonly KeyCurve Stepped = new(CurveKind.Stepped, 0, 0, 1, 1);

    public KeyCurve(CurveKind kind, float cx1, float cy1, float cx2, float cy2)
    {
        Kind = kind;
        Cx1 = cx1;
        Cy1 = cy1;
        Cx2 = cx2;
        Cy2 = cy2;
    }

    public CurveKind Kind { get; }

    /// <summary>Control points of the Bézier, both in 0..1 of the time and of the change between the keys.</summary>
    public float Cx1 { get; }

    public float Cy1 { get; }

    public float Cx2 { get; }

    public float Cy2 { get; }

    /// <summary>The eased share of the change at share <paramref name="t"/> of the time between the keys.</summary>
    public float Evaluate(float t)
    {
        switch (Kind)
        {
            case CurveKind.Stepped:
                return 0f;
            case CurveKind.Bezier:
                // Find the curve parameter whose x is t (x grows along the curve), then read its y.
                float lo = 0f, hi = 1f, s = t;
                for (var i = 0; i < 24; i++)
                {
                    s = (lo + hi) * 0.5f;
                    if (Bezier(s, Cx1, Cx2) < t)
                    {
                        lo = s;
                    }
                    else
                    {
                        hi = s;
                    }
                }

                return Bezier(s, Cy1, Cy2);
            default:
                return t;
        }
    }

    private static float Bezier(float s, float p1, float p2)
    {
        var u = 1f - s;
        return (3f * u * u * s * p1) + (3f * u * s * s * p2) + (s * s * s);
    }
}

public enum CurveKind
{
    Linear,
    Stepped,
    Bezier,
}

/// <summary>A run of keys that sets one property of a skeleton over time.</summary>
public abstract class SkeletonTimeline
{
    protected SkeletonTimeline(float[] times) => Times = times;

    /// <summary>Key times in seconds, ascending.</summary>
    public float[] Times { get; }

    public float Duration => Times.Length == 0 ? 0f : Times[^1];

    /// <summary>Poses the skeleton at a time; before the first key the property is left as it is.</summary>
    public abstract void Apply(Skeleton skeleton, float time);

    /// <summary>The key at or before the time (-1 before the first).</summary>
    protected int KeyAt(float time)
    {
        if (Times.Length == 0 || time < Times[0])
        {
            return -1;
        }

        int lo = 0, hi = Times.Length - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) >> 1;
            if (Times[mid] <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return lo;
    }

    /// <summary>The share of the way from key i to key i + 1 at the time, eased by the key's curve.</summary>
    protected float Share(int i, float time, in KeyCurve curve)
    {
        var span = Times[i + 1] - Times[i];
        var t = span <= 0f ? 1f : Mathf.Clamp01((time - Times[i]) / span);
        return curve.Evaluate(t);
    }
}

public enum BoneProperty
{
    Rotate,
    Translate,
    Scale,
}

/// <summary>
/// Keys of a bone's turn (added to the setup turn, degrees), move (added to the setup place) or scale (times the
/// setup scale). <see cref="Values"/> holds one value per key for a turn and two (x, y) otherwise.
/// </summary>
public sealed class BoneTimeline : SkeletonTimeline
{
    public BoneTimeline(BoneProperty property, int boneIndex, float[] times, float[] values, KeyCurve[] curves)
        : base(times)
    {
        Property = property;
        BoneIndex = boneIndex;
        Values = values;
        Curves = curves;
    }

    public BoneProperty Property { get; }

    public int BoneIndex { get; }

    public float[] Values { get; }

    /// <summary>One curve per key and channel (channels side by side, as in <see cref="Values"/>).</summary>
    public KeyCurve[] Curves { get; }

    private int Channels => Property == BoneProperty.Rotate ? 1 : 2;

    /// <summary>The keyed value of a channel at a time (before the first key: the first key's value).</summary>
    public float Sample(float time, int channel = 0)
    {
        var n = Channels;
        var i = KeyAt(time);
        if (i < 0)
        {
            return Values[channel];
        }

        if (i >= Times.Length - 1)
        {
            return Values[(i * n) + channel];
        }

        var a = Values[(i * n) + channel];
        var b = Values[((i + 1) * n) + channel];
        return a + ((b - a) * Share(i, time, Curves[(i * n) + channel]));
    }

    public override void Apply(Skeleton skeleton, float time)
    {
        if (KeyAt(time) < 0)
        {
            return;
        }

        var bone = skeleton.Bones[BoneIndex];
        var setup = bone.Data;
        switch (Property)
        {
            case BoneProperty.Rotate:
                bone.Rotation = setup.Rotation + Sample(time);
                break;
            case BoneProperty.Translate:
                bone.X = setup.X + Sample(time, 0);
                bone.Y = setup.Y + Sample(time, 1);
                break;
            case BoneProperty.Scale:
                bone.ScaleX = setup.ScaleX * Sample(time, 0);
                bone.ScaleY = setup.ScaleY * Sample(time, 1);
                break;
        }
    }
}

/// <summary>Keys that switch a slot's attachment (null hides it); held until the next key.</summary>
public sealed class AttachmentTimeline : SkeletonTimeline
{
    public AttachmentTimeline(int slotIndex, float[] times, string?[] names)
        : base(times)
    {
        SlotIndex = slotIndex;
        Names = names;
    }

    public int SlotIndex { get; }

    public string?[] Names { get; }

    public override void Apply(Skeleton skeleton, float time)
    {
        var i = KeyAt(time);
        if (i >= 0)
        {
            skeleton.SetAttachment(SlotIndex, Names[i]);
        }
    }
}

/// <summary>Keys of a slot's colour (red, green, blue, alpha), blended between keys.</summary>
public sealed class SlotColorTimeline : SkeletonTimeline
{
    public SlotColorTimeline(int slotIndex, float[] times, Color[] colors, KeyCurve[] curves)
        : base(times)
    {
        SlotIndex = slotIndex;
        Colors = colors;
        Curves = curves;
    }

    public int SlotIndex { get; }

    public Color[] Colors { get; }

    public KeyCurve[] Curves { get; }

    public override void Apply(Skeleton skeleton, float time)
    {
        var i = KeyAt(time);
        if (i < 0)
        {
            return;
        }

        skeleton.Slots[SlotIndex].Color = i >= Times.Length - 1
            ? Colors[i]
            : Color.Lerp(Colors[i], Colors[i + 1], Share(i, time, Curves[i]));
    }
}

/// <summary>Events at their times; fired by the animation state as play passes them.</summary>
public sealed class EventTimeline : SkeletonTimeline
{
    public EventTimeline(float[] times, SkeletonEvent[] events)
        : base(times) => Events = events;

    public SkeletonEvent[] Events { get; }

    public override void Apply(Skeleton skeleton, float time)
    {
    }

    /// <summary>Adds the events with a time after <paramref name="from"/> and at or before <paramref name="to"/>.</summary>
    public void Collect(float from, float to, List<SkeletonEvent> into)
    {
        for (var i = 0; i < Times.Length; i++)
        {
            if (Times[i] > from && Times[i] <= to)
            {
                into.Add(Events[i]);
            }
        }
    }
}

/// <summary>A named animation: its timelines and its length (the last key of any timeline).</summary>
public sealed class SkeletonAnimationData
{
    public SkeletonAnimationData(string name, IReadOnlyList<SkeletonTimeline> timelines)
    {
        Name = name;
        Timelines = timelines;
        Duration = timelines.Count == 0 ? 0f : timelines.Max(t => t.Duration);
        EventTimeline = timelines.OfType<EventTimeline>().FirstOrDefault();
    }

    public string Name { get; }

    public IReadOnlyList<SkeletonTimeline> Timelines { get; }

    public float Duration { get; }

    public EventTimeline? EventTimeline { get; }

    /// <summary>Poses the skeleton at a time of the animation (not wrapped).</summary>
    public void Apply(Skeleton skeleton, float time)
    {
        foreach (var t in Timelines)
        {
            t.Apply(skeleton, time);
        }
    }
}
