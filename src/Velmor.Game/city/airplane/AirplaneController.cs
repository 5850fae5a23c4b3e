using Velmor.Engine;

namespace Velmor.City;

/// <summary>
/// The arrival plane: its animator lands it, waits for <see cref="Depart"/> and takes it off again; the clips'
/// end events report the landing and the take-off here. Without an arrival callback it takes off at once; the
/// take-off's end (or a skipped scene) reports the departure and removes the plane.
/// </summary>
public sealed class AirplaneController : Behaviour
{
    /// <summary>The animator trigger that starts the take-off.</summary>
    public const string DEPART_TRIGGER = "Depart";

    private Action? _onArrival;
    private Action? _onDeparture;
    private Animator? _planeAnimator;
    private bool departed;

    /// <summary>Called when the landing ends.</summary>
    public Action OnArrivalCallback
    {
        set => _onArrival = value;
    }

    /// <summary>Called when the take-off ends.</summary>
    public Action OnDepartureCallback
    {
        set => _onDeparture = value;
    }

    protected override void Awake()
    {
        base.Awake();
        // While the plane is being switched on its children may not count as active yet: search them all.
        _planeAnimator = GetComponentInChildren<Animator>(includeInactive: true);
    }

    /// <summary>Starts the take-off.</summary>
    public void Depart()
    {
        if (_planeAnimator == null)
        {
            Logger.LogError("AirplaneController - the plane '" + Name + "' has no animator; it cannot take off");
            return;
        }

        _planeAnimator.SetTrigger(DEPART_TRIGGER);
    }

    /// <summary>The landing is over: the arrival callback runs, or the plane takes off at once without one.</summary>
    public void OnArrival()
    {
        if (departed)
        {
            return;
        }

        if (_onArrival != null)
        {
            _onArrival();
        }
        else
        {
            Depart();
        }
    }

    /// <summary>The take-off is over (or the scene was skipped): the departure callback runs once and the plane goes.</summary>
    public void OnDeparture()
    {
        if (departed)
        {
            return;
        }

        departed = true;
        _onDeparture?.Invoke();
        GameObject.Destroy(GameObject);
    }
}
