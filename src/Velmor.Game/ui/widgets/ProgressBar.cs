using Velmor.Engine;
using Velmor.Engine.Tweens;
using Velmor.Engine.UI;

namespace Velmor.UI;

/// <summary>A bar filled from 0 to 1 through a filled image, set at once or animated.</summary>
public sealed class ProgressBar : Behaviour
{
    public const float DEFAULT_ANIMATION_TIME = 0.3f;

    /// <summary>The filled image that shows the value.</summary>
    public Image? fillImage;

    private Tween? _tween;
    private float _value;

    /// <summary>Sets the fill (clamped to 0..1), animated over <paramref name="time"/> seconds when asked (real time with <paramref name="useRealTime"/>).</summary>
    public void SetValue01(float value01, bool animate = false, float time = DEFAULT_ANIMATION_TIME, bool useRealTime = false)
    {
        _value = float.IsNaN(value01) ? 0f : Mathf.Clamp01(value01);
        _tween?.Kill();
        _tween = null;
        if (fillImage is null)
        {
            Logger.LogError($"ProgressBar {Name}: no fill image");
            return;
        }

        if (!animate || time <= 0f)
        {
            fillImage.FillAmount = _value;
            return;
        }

        _tween = fillImage.TweenFill(_value, time).SetUpdate(useRealTime);
    }

    /// <summary>The value the bar shows now (mid-animation, the animated value).</summary>
    public float GetCurrentValue() => fillImage?.FillAmount ?? _value;

    /// <summary>The value the bar was last set to.</summary>
    public float TargetValue => _value;

    protected override void OnDestroy()
    {
        _tween?.Kill();
        base.OnDestroy();
    }
}
