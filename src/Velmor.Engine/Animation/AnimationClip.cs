namespace Velmor.Engine;

/// <summary>A moment of a clip that calls a named operation of the animated object.</summary>
public sealed record AnimationEvent(float Time, string FunctionName, string? StringParameter = null, int IntParameter = 0, float FloatParameter = 0f);

/// <summary>
/// A clip an <see cref="Animator"/> plays: sprite frames at a frame rate, and/or value curves applied to the
/// object (scale, alpha, rotation, position or any setter), plus timed events.
/// </summary>
public sealed class AnimationClip
{
    private float length = -1f;

    public AnimationClip(string name) => Name = name;

    public string Name { get; }

    public bool Loop { get; set; }

    public float FrameRate { get; set; } = 12f;

    /// <summary>Frames shown in turn, each 1 / <see cref="FrameRate"/> seconds.</summary>
    public List<Sprite> Frames { get; } = [];

    public List<AnimationEvent> Events { get; } = [];

    /// <summary>Per frame: a setter called with the clip time in seconds.</summary>
    public List<Action<GameObject, float>> Curves { get; } = [];

    /// <summary>Seconds one pass takes: the frames' time, or the longest curve, unless set.</summary>
    public float Length
    {
        get
        {
            if (length >= 0f)
            {
                return length;
            }

            return FrameRate > 0f && Frames.Count > 0 ? Frames.Count / FrameRate : 0f;
        }

        set => length = Math.Max(0f, value);
    }

    public AnimationClip AddEvent(float time, string functionName, string? text = null, int number = 0, float value = 0f)
    {
        Events.Add(new AnimationEvent(time, functionName, text, number, value));
        Events.Sort((a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    /// <summary>A curve on a built-in property: "scale", "scaleX", "scaleY", "rotation", "x", "y" (local) or "alpha".</summary>
    public AnimationClip AddCurve(string property, AnimationCurve curve)
    {
        if (curve.Length > 0 && length < 0f)
        {
            Length = Math.Max(Length, curve.Keys[^1].Time);
        }

        Action<GameObject, float>? apply = property switch
        {
            "scale" => (go, t) => { float v = curve.Evaluate(t); go.Transform.LocalScale = new System.Numerics.Vector3(v, v, go.Transform.LocalScale.Z); },
            "scaleX" => (go, t) => go.Transform.LocalScale = go.Transform.LocalScale with { X = curve.Evaluate(t) },
            "scaleY" => (go, t) => go.Transform.LocalScale = go.Transform.LocalScale with { Y = curve.Evaluate(t) },
            "rotation" => (go, t) => go.Transform.LocalRotation = curve.Evaluate(t),
            "x" => (go, t) => go.Transform.LocalPosition = go.Transform.LocalPosition with { X = curve.Evaluate(t) },
            "y" => (go, t) => go.Transform.LocalPosition = go.Transform.LocalPosition with { Y = curve.Evaluate(t) },
            "alpha" => (go, t) => SetAlpha(go, curve.Evaluate(t)),
            _ => null,
        };
        if (apply == null)
        {
            PlatformLog.Warning($"Animation: clip {Name} has a curve on the unknown property '{property}'");
            return this;
        }

        Curves.Add(apply);
        return this;
    }

    private static void SetAlpha(GameObject go, float a)
    {
        if (go.GetComponent<SpriteRenderer>() is { } sr)
        {
            sr.Color = sr.Color with { A = a };
        }

        if (go.GetComponent<UI.Graphic>() is { } g)
        {
            g.Color = g.Color with { A = a };
        }

        if (go.GetComponent<UI.CanvasGroup>() is { } cg)
        {
            cg.Alpha = a;
        }
    }

    /// <summary>The frame shown at a clip time.</summary>
    public Sprite? FrameAt(float time)
    {
        if (Frames.Count == 0 || FrameRate <= 0f)
        {
            return null;
        }

        int i = (int)MathF.Floor(time * FrameRate);
        return Frames[Math.Clamp(i, 0, Frames.Count - 1)];
    }
}
