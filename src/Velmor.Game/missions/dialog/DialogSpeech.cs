using System.Numerics;
using Velmor.API.Narratives;
using Velmor.Assets;
using Velmor.Data;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.NarrativeMissions;
using Velmor.SDK;

namespace Velmor.UI;

/// <summary>
/// The speech bubble: a typewriter text between two portrait sides, the talking side raised, the speakers' names
/// above. Each new line plays the bubble's "NewSpeech" animation, whose two events empty the bubble
/// (<see cref="OnCleanText"/>) and then start writing the waiting text (<see cref="OnWriteNextText"/>). A tap on
/// the bubble while writing shows the whole text; a tap after that runs the tap action, when one was given.
/// Used by the dialog screen, the single-dialog screen, the tutorials and the match-3 tutorial popup.
/// </summary>
public class DialogSpeech : Behaviour
{
    public const string NAME_TAG = "#NAME";
    public const string NAME_FRMAT = "<style=Name>{0}</style>";
    public const string TALKING_LEFT = "TalkingLeft";
    public const string TALKING_RIGHT = "TalkingRight";
    public const string NEW_SPEECH = "NewSpeech";
    public const string DEFAULT_STATE = "Default";
    public const string TALK_ANIMATION = "talk";

    public AnimatedDialogText? text;
    public DualDialogCharacters? leftCharacter;
    public DualDialogCharacters? rigthCharacter;
    public Label? leftCharacterName;
    public Label? rightCharacterName;
    public RectTransform? _topmostPoint;
    public RectTransform? _center;
    public RectTransform? _anchor;
    public GameObject? _completeDialogButton;
    public Animator? _animator;
    private string _nextSpeech = string.Empty;
    private Action? _nextSpeechCompletedCallback;
    private bool _speechCompleted;
    private Action? _onSpeechCompleted;
    private Action? _onTapAfterSpeech;

    static DialogSpeech()
    {
        // Speakers' names written into a line stand out from the rest of it.
        RichText.RegisterStyle("Name", bold: true, Color.FromRgba(196, 84, 20));
    }

    /// <summary>Whether the typewriter is running.</summary>
    public bool IsWriting => text != null && text.IsWriting;

    /// <summary>The whole line has been written (or finished by a tap) since the last set-up.</summary>
    public bool SpeechCompleted => _speechCompleted;

    /// <summary>A tap action waits for the tap after the text.</summary>
    public bool HasTapAction => _onTapAfterSpeech != null;

    /// <summary>The text the next "NewSpeech" will write (empty once it started).</summary>
    public string NextSpeech => _nextSpeech;

    /// <summary>The left side talks (the bubble's "TalkingLeft").</summary>
    public bool LeftTalking { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        text?.SetRoutineHost(this);
    }

    /// <summary>Sets the bubble up with a line of a mission dialog.</summary>
    public void Setup(DialogData data, Action? onSpeechCompleted, Action? onTapAfterSpeech)
    {
        ArgumentNullException.ThrowIfNull(data);
        Begin(onSpeechCompleted, onTapAfterSpeech);
        var leftTalking = data.TalkingCharacter == data.LeftCharacterId;
        SetCharacters(
            (data.LeftCharacterId, data.LeftCharacterHead, data.LeftCharacterBody, data.LeftCharacterAnim),
            (data.RightCharacterId, data.RightCharacterHead, data.RightCharacterBody, data.RightCharacterAnim),
            leftTalking);
        SetSpeech(data.Speech, OnSpeechCompleted);
    }

    /// <summary>Sets the bubble up with a dialog line of the game data (tutorials, the single-dialog screen).</summary>
    public void Setup(DialogStep data, Action? onSpeechCompleted, Action? onTapAfterSpeech)
    {
        ArgumentNullException.ThrowIfNull(data);
        Begin(onSpeechCompleted, onTapAfterSpeech);
        var leftTalking = data.RightCharacterId == 0 || data.LeftCharacterAnim == TALK_ANIMATION;
        SetCharacters(
            (data.LeftCharacterId, data.LeftCharacterHead, data.LeftCharacterBody, data.LeftCharacterAnim),
            (data.RightCharacterId, data.RightCharacterHead, data.RightCharacterBody, data.RightCharacterAnim),
            leftTalking);
        SetSpeech(data.Text, OnSpeechCompleted);
    }

    /// <summary>The text with every "#NAME" replaced by the player's profile name in the name style.</summary>
    public static string ReplaceNameTags(string? speech)
    {
        if (string.IsNullOrEmpty(speech) || !speech.Contains(NAME_TAG, StringComparison.Ordinal))
        {
            return speech ?? string.Empty;
        }

        var profileName = Profile.IsReady() ? Profile.Instance?.Data?.ProfileName : null;

        // The name is the player's own text: it is shown as written and never read as tags.
        var name = string.Format(System.Globalization.CultureInfo.InvariantCulture, NAME_FRMAT, RichText.Escape(profileName));
        return speech.Replace(NAME_TAG, name, StringComparison.Ordinal);
    }

    /// <summary>The first event of "NewSpeech": the bubble empties.</summary>
    public void OnCleanText() => text?.CleanText();

    /// <summary>The second event of "NewSpeech": the waiting text starts being written.</summary>
    public void OnWriteNextText()
    {
        if (string.IsNullOrEmpty(_nextSpeech) && _nextSpeechCompletedCallback == null)
        {
            _completeDialogButton?.SetActive(false);
            return;
        }

        var speech = _nextSpeech;
        var callback = _nextSpeechCompletedCallback;
        _nextSpeech = string.Empty;
        _nextSpeechCompletedCallback = null;
        if (text == null)
        {
            Logger.LogError($"{Name}: the speech bubble has no text to write into");
            callback?.Invoke();
            return;
        }

        text.WriteText(speech, callback);
    }

    /// <summary>
    /// The tap area: while writing, the text completes at once (the tap area stays only when a tap action waits);
    /// after the text, a waiting tap action runs once.
    /// </summary>
    public void OnCompleteDialogButtonPressed()
    {
        if (IsWriting)
        {
            text!.FinishCurrentWriting();
            if (_onTapAfterSpeech == null)
            {
                _completeDialogButton?.SetActive(false);
            }

            return;
        }

        if (_speechCompleted && _onTapAfterSpeech != null)
        {
            _completeDialogButton?.SetActive(false);
            var action = _onTapAfterSpeech;
            _onTapAfterSpeech = null;
            action();
        }
    }

    /// <summary>Back to rest: no speech animation pending, nobody talking, both sides empty.</summary>
    public void SetInDefault()
    {
        if (_animator != null)
        {
            _animator.ResetTrigger(NEW_SPEECH);
            _animator.SetBool(TALKING_LEFT, false);
            _animator.SetBool(TALKING_RIGHT, false);
            _animator.Play(DEFAULT_STATE);
        }

        leftCharacter?.SetDefault();
        rigthCharacter?.SetDefault();
    }

    /// <summary>Moves the bubble so that its topmost point lands on <paramref name="position"/> (world).</summary>
    public void RepositionUsingTopmost(Vector3 position) => MoveBy(_topmostPoint, position);

    /// <summary>Moves the bubble so that its centre lands on the transform's position.</summary>
    public void RepositionUsingCenter(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        MoveBy(_center, transform.Position);
    }

    /// <summary>Centres the bubble vertically in its parent, <paramref name="offset"/> units up.</summary>
    public void CenterVertically(float offset)
    {
        var anchor = Anchor;
        anchor.AnchorMin = anchor.AnchorMin with { Y = 0.5f };
        anchor.AnchorMax = anchor.AnchorMax with { Y = 0.5f };
        anchor.Pivot = anchor.Pivot with { Y = 0.5f };
        anchor.AnchoredPosition = anchor.AnchoredPosition with { Y = offset };
    }

    private RectTransform Anchor => _anchor ?? RectTransform.Of(GameObject);

    private void MoveBy(RectTransform? point, Vector3 target)
    {
        var anchor = Anchor;
        var from = point?.Transform.Position ?? anchor.Transform.Position;
        anchor.Transform.Position += target - from;
    }

    private void Begin(Action? onSpeechCompleted, Action? onTapAfterSpeech)
    {
        _speechCompleted = false;
        _onSpeechCompleted = onSpeechCompleted;
        _onTapAfterSpeech = onTapAfterSpeech;
    }

    private void SetCharacters((int Id, int Head, int Body, string? Anim) left, (int Id, int Head, int Body, string? Anim) right, bool leftTalking)
    {
        LeftTalking = leftTalking;
        leftCharacter?.Setup(left.Id, left.Head, left.Body);
        rigthCharacter?.Setup(right.Id, right.Head, right.Body);
        leftCharacter?.Play(left.Anim, leftTalking);
        rigthCharacter?.Play(right.Anim, !leftTalking);
        SetName(leftCharacterName, left.Id);
        SetName(rightCharacterName, right.Id);
        if (_animator != null)
        {
            _animator.SetBool(TALKING_LEFT, leftTalking);
            _animator.SetBool(TALKING_RIGHT, !leftTalking);
        }
    }

    private static void SetName(Label? label, int characterId)
    {
        if (label == null)
        {
            return;
        }

        var data = characterId == 0 ? null : BalanceManager.Instance?.Data?.GetCharacterData(characterId);
        label.Text = data?.Name ?? string.Empty;
    }

    private void SetSpeech(string? speech, Action completion)
    {
        _nextSpeech = ReplaceNameTags(speech);
        _nextSpeechCompletedCallback = completion;
        _completeDialogButton?.SetActive(true);
        if (_animator is { IsActiveAndEnabled: true, Controller: not null } animator && animator.HasState(NEW_SPEECH))
        {
            animator.SetTrigger(NEW_SPEECH);
            return;
        }

        // A bubble without its animation writes at once.
        OnCleanText();
        OnWriteNextText();
    }

    private void OnSpeechCompleted()
    {
        _speechCompleted = true;
        _onSpeechCompleted?.Invoke();
    }
}

/// <summary>
/// One side of the speech bubble: two portraits that take turns, so that a new face or a new pose fades in while
/// the old one leaves. The side's "Talking" flag raises it while its character speaks.
/// </summary>
public class DualDialogCharacters : Behaviour
{
    public const string TALKING = "Talking";

    public AnimatedDialogCharacter? anim1;
    public AnimatedDialogCharacter? anim2;
    public Animator? scaleAnimator;
    public AnimatedDialogCharacter? currAnim;
    public int currCharacterId = -1;
    public int currHeadId = -1;
    public int currBodyId = -1;

    /// <summary>Shows a character's head and body; nothing changes when all three are the ones shown.</summary>
    public void Setup(int charId, int head, int body)
    {
        var poseChanged = head != currHeadId || body != currBodyId;
        var characterChanged = charId != currCharacterId;
        currCharacterId = charId;
        currHeadId = head;
        currBodyId = body;
        if (!characterChanged && !poseChanged)
        {
            return;
        }

        var previous = currAnim;
        currAnim = previous == null || ReferenceEquals(previous, anim2) ? anim1 : anim2;
        if (previous != null && !ReferenceEquals(previous, currAnim))
        {
            previous.Hide();
        }

        currAnim?.Setup(head, body, characterChanged);
    }

    /// <summary>The shown portrait plays the animation; the side is raised while <paramref name="talking"/>.</summary>
    public void Play(string? animation, bool talking)
    {
        currAnim?.Play(animation);
        if (scaleAnimator is { Controller: not null })
        {
            scaleAnimator.SetBool(TALKING, talking);
        }
    }

    /// <summary>Both portraits back to rest, nothing shown.</summary>
    public void SetDefault()
    {
        anim1?.SetDefault();
        anim2?.SetDefault();
        currCharacterId = -1;
        currHeadId = -1;
        currBodyId = -1;
        currAnim = null;
    }
}

/// <summary>
/// One drawn portrait of a speech-bubble side: a body picture with a head picture on it, each an element picture
/// placed by its element's first extra point.
/// </summary>
public class AnimatedDialogCharacter : Behaviour
{
    public const string EMPTY_ANIMATION = "0";
    public const string DEFAULT_STATE = "Default";
    public const string ENTER_NEW = "EnterNew";
    public const string CHANGE_POSE = "ChangePose";
    public const string HIDE = "Hide";
    public const float PIXELS_PER_UNIT = 100f;

    public Animator? characterAnimator;
    public Image? headImage;
    public Image? bodyImage;

    /// <summary>The last trigger fired (for the screens that follow the portrait), or none.</summary>
    public string? LastTrigger { get; private set; }

    /// <summary>Sets the pictures and enters as a new character, or changes pose.</summary>
    public void Setup(int head, int body, bool isNew)
    {
        SetPicture(head, headImage);
        SetPicture(body, bodyImage);
        Fire(isNew ? ENTER_NEW : CHANGE_POSE);
    }

    /// <summary>Plays an animation by name; an empty name or "0" rests.</summary>
    public void Play(string? animation)
    {
        if (characterAnimator is not { Controller: not null } animator)
        {
            return;
        }

        if (string.IsNullOrEmpty(animation) || animation == EMPTY_ANIMATION)
        {
            animator.Play(DEFAULT_STATE);
        }
        else if (animator.HasState(animation))
        {
            animator.Play(animation, 0);
        }
    }

    public void Hide() => Fire(HIDE);

    /// <summary>Both pictures hidden, resting.</summary>
    public void SetDefault()
    {
        Show(headImage, false);
        Show(bodyImage, false);
        characterAnimator?.ResetTrigger(ENTER_NEW);
        characterAnimator?.ResetTrigger(CHANGE_POSE);
        characterAnimator?.ResetTrigger(HIDE);
        if (characterAnimator is { Controller: not null })
        {
            characterAnimator.Play(DEFAULT_STATE);
        }

        LastTrigger = null;
    }

    /// <summary>
    /// Puts an element's picture into the image, its pivot moved by the element's first extra point; the image
    /// hides for id 0, an element the game data does not know, or a picture that is not there.
    /// </summary>
    public static void SetPicture(int elementId, Image? image)
    {
        if (image == null)
        {
            return;
        }

        var info = elementId == 0 ? null : VelmorSDK.Entities?.ElementsInfo?.Find(e => e != null && e.Id == elementId);
        if (info == null)
        {
            Show(image, false);
            return;
        }

        var sprite = AssetDatabase.IsReady() ? AssetDatabase.Instance?.GetSpriteLoaderByID(elementId, PIXELS_PER_UNIT).Load() : null;
        if (sprite != null)
        {
            image.Sprite = sprite;
            image.SetNativeSize();

            // Pivot in the picture, moved by the extra point as a share of the element's frame (none without a frame size).
            var x = sprite.Pivot.X + (info.Framewidth != 0 ? info.ExtraPointX0 / (float)info.Framewidth : 0f);
            var y = sprite.Pivot.Y + (info.Frameheight != 0 ? info.ExtraPointY0 / (float)info.Frameheight : 0f);
            var rect = image.RectTransform;
            rect.Pivot = new Vector2(x, y);
            rect.Transform.LocalPosition = Vector3.Zero;
        }

        Show(image, sprite != null);
    }

    private static void Show(Image? image, bool show)
    {
        if (image != null)
        {
            image.Enabled = show;
        }
    }

    private void Fire(string trigger)
    {
        LastTrigger = trigger;
        if (characterAnimator is { Controller: not null } animator)
        {
            animator.SetTrigger(trigger);
        }
    }
}
