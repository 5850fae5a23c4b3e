using System.Collections;
using Velmor.Engine;

namespace Velmor.Bank;

/// <summary>
/// The content of one bank tab. Showing and hiding are transitions of <see cref="_transitionTime"/> seconds;
/// a new transition always stops the running one first, so quick tab switches never leave a content half shown.
/// </summary>
public abstract class BankSubScreen : Behaviour
{
    public float _transitionTime = 0.3f;

    /// <summary>Designer hook run when the show transition starts.</summary>
    public Action? OnShow;

    /// <summary>Designer hook run when the hide transition starts.</summary>
    public Action? OnHide;

    protected object? _bankScreen;

    private Coroutine? _screenAnimation;

    /// <summary>Whether a show or hide transition is running.</summary>
    public bool IsAnimating => _screenAnimation != null;

    /// <summary>The tab this content belongs to.</summary>
    public abstract BankCategory GetCategory();

    /// <summary>Keeps the owning bank screen.</summary>
    public virtual void OnScreenAwake(object bankScreen) => _bankScreen = bankScreen;

    public virtual void Show()
    {
        GameObject.SetActive(true);
        StopScreenAnimation();
        _screenAnimation = StartCoroutine(ShowRoutine());
        Transform.SetAsLastSibling();
    }

    public virtual void Hide()
    {
        StopScreenAnimation();
        _screenAnimation = StartCoroutine(HideRoutine());
    }

    /// <summary>Stops a running show or hide transition.</summary>
    public void StopScreenAnimation()
    {
        if (_screenAnimation != null)
        {
            StopCoroutine(_screenAnimation);
            _screenAnimation = null;
        }
    }

    protected virtual IEnumerator ShowRoutine()
    {
        OnShow?.Invoke();
        yield return new WaitForSeconds(_transitionTime);
        _screenAnimation = null;
    }

    protected virtual IEnumerator HideRoutine()
    {
        OnHide?.Invoke();
        yield return new WaitForSeconds(_transitionTime);
        GameObject.SetActive(false);
        _screenAnimation = null;
    }
}
