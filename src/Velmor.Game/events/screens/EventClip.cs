using System.Numerics;
using Velmor.Engine;
using Velmor.Engine.UI;

namespace Velmor.SpecialEvents;

/// <summary>How an <see cref="EventClip"/> moves its object.</summary>
public enum EventClipKind
{
    /// <summary>Fades the object out as the clip plays forward (in when it plays backward).</summary>
    Fade = 0,

    /// <summary>Swells the object and lets it settle again.</summary>
    Pulse = 1,

    /// <summary>Grows the object from slightly small to its size (a screen's entry).</summary>
    Enter = 2,
}

/// <summary>
/// A short animation of an event screen's part (the claim of a reward, the locked divider's move, the clock, the
/// screen's entry), played forward from its start or backward from its end over <see cref="Length"/> seconds of real
/// time. A looping clip plays until it is stopped.
/// </summary>
public class EventClip : Behaviour
{
    public EventClipKind Kind = EventClipKind.Pulse;

    public float Length = 0.4f;

    public bool Loop;

    private CanvasGroup? _group;
    private float _time;
    private bool _forward = true;

    public bool IsPlaying { get; private set; }

    /// <summary>The clip's position, 0 at its start and 1 at its end.</summary>
    public float Normalized => Length <= 0f ? 1f : Mathf.Clamp01(_time / Length);

    public void Play(bool forward = true)
    {
        _forward = forward;
        _time = forward ? 0f : Length;
        IsPlaying = true;
        Apply();
    }

    public void Stop()
    {
        IsPlaying = false;
        _time = _forward ? Length : 0f;
        if (Kind != EventClipKind.Fade)
        {
            Transform.LocalScale = Vector3.One;
        }
    }

    protected override void Update()
    {
        base.Update();
        if (!IsPlaying)
        {
            return;
        }

        _time += _forward ? Time.UnscaledDeltaTime : -Time.UnscaledDeltaTime;
        if (_time >= Length || _time <= 0f)
        {
            if (Loop)
            {
                _time = _forward ? 0f : Length;
            }
            else
            {
                _time = Mathf.Clamp(_time, 0f, Length);
                IsPlaying = false;
            }
        }

        Apply();
    }

    private void Apply()
    {
        var t = Normalized;
        switch (Kind)
        {
            case EventClipKind.Fade:
                _group ??= GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
                _group.Alpha = 1f - t;
                break;
            case EventClipKind.Enter:
                var grow = 0.94f + (0.06f * t);
                Transform.LocalScale = new Vector3(grow, grow, 1f);
                break;
            default:
                var swell = 1f + (0.18f * MathF.Sin(t * MathF.PI));
                Transform.LocalScale = new Vector3(swell, swell, 1f);
                break;
        }
    }
}
