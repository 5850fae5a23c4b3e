using System.Collections;

namespace Velmor.Engine;

/// <summary>
/// The wait of a widget that follows a manager which may not be up yet: the wait routine runs from Start and
/// again each time the widget is enabled until the widget has subscribed, since a routine stops when its behaviour
/// is hidden and does not come back by itself. The widget calls <see cref="Start"/>, <see cref="Enable"/> and
/// <see cref="Disable"/> from its own lifecycle, and <see cref="Done"/> once its routine has stopped waiting.
/// </summary>
public sealed class WaitUntilSubscribed
{
    private readonly Behaviour _owner;
    private readonly Func<bool> _subscribed;
    private readonly Func<IEnumerator> _routine;
    private bool _waiting;
    private bool _started;

    public WaitUntilSubscribed(Behaviour owner, Func<bool> subscribed, Func<IEnumerator> routine)
    {
        _owner = owner;
        _subscribed = subscribed;
        _routine = routine;
    }

    public void Start()
    {
        _started = true;
        Begin();
    }

    public void Enable()
    {
        if (_started)
        {
            Begin();
        }
    }

    public void Disable() => _waiting = false;

    public void Done() => _waiting = false;

    private void Begin()
    {
        if (!_subscribed() && !_waiting)
        {
            _waiting = true;
            _owner.StartCoroutine(_routine());
        }
    }
}
