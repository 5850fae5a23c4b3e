using Velmor.Engine;

namespace Velmor.City;

/// <summary>Beside the plane's animator: the end events of the landing and take-off clips reach the plane's controller through it.</summary>
public sealed class AirplaneAnimatorHelper : Behaviour
{
    private AirplaneController? _controller;

    protected override void Awake()
    {
        base.Awake();
        _controller = GetComponentInParent<AirplaneController>();
    }

    /// <summary>The landing clip's end event.</summary>
    public void OnArrival() => _controller?.OnArrival();

    /// <summary>The take-off clip's end event.</summary>
    public void OnDeparture() => _controller?.OnDeparture();
}
