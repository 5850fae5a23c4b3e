using System.Collections;
using Velmor.Engine;

namespace Kestrava.Game.Common;

/// <summary>
/// The picture of one portal end on a cell. It shows its idle look until a piece passes through; it then plays
/// the pass-through clip once and returns to idle by itself. A piece passing again while the clip plays restarts
/// the clip and the wait, so the idle look comes back one clip length after the last pass.
/// </summary>
public class Portal : Behaviour
{
    public PortalType Type;
    public GridPosition Position;
    public GameObject? idle;
    public GameObject? passThrough;

    private Coroutine? _waitAnimationEnd;

    /// <summary>Whether the pass-through look is shown.</summary>
    public bool IsPassingThrough => passThrough != null && passThrough.ActiveSelf;

    public void Initialize(PortalType type, int x, int y)
    {
        Type = type;
        Position = new GridPosition(x, y);
        ShowIdle();
    }

    public void PlayPassThroughAnimation()
    {
        idle?.SetActive(false);
        passThrough?.SetActive(true);
        var length = 0f;
        if (passThrough != null && passThrough.TryGetComponent<Animator>(out var animator) && animator.Controller?.DefaultState is { } clip)
        {
            animator.Play(clip, 0, 0f);
            length = animator.GetCurrentAnimatorStateInfo().Length;
        }

        if (_waitAnimationEnd != null)
        {
            StopCoroutine(_waitAnimationEnd);
            _waitAnimationEnd = null;
        }

        if (IsActiveAndEnabled)
        {
            _waitAnimationEnd = StartCoroutine(WaitAnimationEnd(length));
        }
        else
        {
            // A portal that is switched off has no time to wait in: it simply looks idle again.
            ShowIdle();
        }
    }

    public IEnumerator WaitAnimationEnd(float delay)
    {
        yield return new WaitForSeconds(delay);
        ShowIdle();
        _waitAnimationEnd = null;
    }

    private void ShowIdle()
    {
        idle?.SetActive(true);
        passThrough?.SetActive(false);
    }
}
