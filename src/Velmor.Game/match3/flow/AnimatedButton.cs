/*
 * Turns a pointer click or a scripted click into one delayed event. OnPointerClick and
 * SimulateClick each test interactable and then share TakeClick, which sets blockInput and starts
 * two independent coroutines: RaiseClick invokes the listeners, and Unblock lets clicks through
 * again.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Kestrava.Game.Common;
using Velmor.Analytics;
using Velmor.API.Localization;
using Velmor.Core;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.UI;

namespace Velmor.Match3;

/// <summary>
/// The push button of the match-3 screens: a click (primary button or <see cref="SimulateClick"/>) while
/// interactable plays "Pressed" and raises <see cref="onClick"/> 0.1 s later, then ignores clicks for
/// <see cref="blockInputTime"/> seconds.
/// </summary>
public class AnimatedButton : Behaviour, IPointerClickHandler
{
    public const float CLICK_DELAY = 0.1f;

    public float blockInputTime = 0.5f;
    public bool interactable = true;
    public Animator? animator;
    public bool blockInput;
    public Label? label;
    private readonly UiEvent m_onClick = new();

    public UiEvent onClick => m_onClick;

    protected override void Start() => animator = GetComponent<Animator>();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left && interactable)
        {
            TakeClick();
        }
    }

    public void SimulateClick()
    {
        if (interactable)
        {
            TakeClick();
        }
    }

    public void SetButtonImage(Sprite? sprite)
    {
        var image = GetComponent<Image>();
        if (image != null)
        {
            image.Sprite = sprite;
        }
    }

    private void TakeClick()
    {
        if (blockInput)
        {
            return;
        }

        blockInput = true;
        if (IsActiveAndEnabled)
        {
            animator?.SetTrigger("Pressed");
            // Both waits start at the click: with the defaults the event comes at 0.1 s and clicks
            // count again from 0.5 s, 0.4 s after the event. Neither coroutine tests interactable
            // again, so switching it off during the delay does not hold the event back.
            StartCoroutine(RaiseClick());
            StartCoroutine(Unblock());
        }
    }

    private IEnumerator RaiseClick()
    {
        yield return new WaitForSecondsRealtime(CLICK_DELAY);
        m_onClick.Invoke();
    }

    private IEnumerator Unblock()
    {
        yield return new WaitForSecondsRealtime(blockInputTime);
        blockInput = false;
    }
}
