using System.Numerics;
using Velmor.Assets;
using Velmor.Characters;
using Velmor.City;
using Velmor.Core;
using Velmor.Data;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Helper.InternalNotifications;
using Velmor.NarrativeMissions;

namespace Velmor.UI;

/// <summary>
/// The narrative dialog of the city: one line at a time in the speech bubble, with next and skip buttons, while
/// the city behind frames the line's building with its characters at the building's points, shows the talking
/// character where it stands, or shows a background picture. Characters are drawn by copies of their skeletons;
/// each character joins the dialog once (<see cref="EventDialogue"/> STARTED) and leaves it at the close
/// (ENDED), standing where the scene left it. The screen object is kept and reused for the next dialog.
/// </summary>
public class DialogScreen : BaseScreen
{
    public const string TALK_ANIMATION = "talk";
    public const float PIXELS_PER_UNIT = 100f;

    public GameObject? nextDialogButton;
    public GameObject? skipDialogButton;
    public Image? backgroundImage;
    public DialogSpeech? dialogSpeech;
    public Action? onNextDialog;
    public Action? onSkipDialogs;
    private bool _active;
    private DialogData? _data;
    private readonly Dictionary<int, CharacterInDialog> _charactersInDialog = [];
    private static bool _anyDialogOpened;

    /// <summary>One character drawn in the dialog: a copy of its skeleton.</summary>
    public sealed class CharacterInDialog
    {
        public CharacterInDialog(int characterId, SkeletonAnimationVM auxSkeleton)
        {
            CharacterId = characterId;
            AuxSkeleton = auxSkeleton;
        }

        public SkeletonAnimationVM AuxSkeleton { get; }

        public int CharacterId { get; }
    }

    public override bool DestroyAfterClose => false;

    /// <summary>From the first line shown until the dialog closes.</summary>
    public bool IsActive => _active;

    /// <summary>The line on screen, or none.</summary>
    public DialogData? CurrentData => _data;

    /// <summary>The characters drawn in the current dialog, by id.</summary>
    public IReadOnlyDictionary<int, CharacterInDialog> CharactersInDialog => _charactersInDialog;

    /// <summary>True while a dialog screen is open.</summary>
    public static bool IsAnyDialogOpened() => _anyDialogOpened;

    protected override void OnScreenAwake()
    {
        base.OnScreenAwake();
        ResetStatics();
    }

    /// <summary>Shows one line; <paramref name="onSkipDialogs"/> (may be none) is the skip button's action.</summary>
    public void ShowDialog(DialogData data, Action? onComplete, Action? onSkipDialogs)
    {
        ArgumentNullException.ThrowIfNull(data);
        _data = data;
        onNextDialog = onComplete;
        this.onSkipDialogs = onSkipDialogs;
        nextDialogButton?.SetActive(false);
        skipDialogButton?.SetActive(onSkipDialogs != null);
        dialogSpeech?.Setup(data, OnSpeechCompleted, null);
        foreach (var character in _charactersInDialog.Values)
        {
            character.AuxSkeleton.SkeletonGO.SetActive(false);
        }

        PlaceScene(data);
        if (!_active)
        {
            _anyDialogOpened = true;
            GameEvents.TriggerOnDialogScreen(true);
            TransitionIn();
            _active = true;
        }
    }

    /// <summary>The next button: nothing while the text is being written; else the line's own action.</summary>
    public void NextDialog()
    {
        if (dialogSpeech != null && dialogSpeech.IsWriting)
        {
            return;
        }

        onNextDialog?.Invoke();
    }

    /// <summary>The skip button: the skip action, whether or not the text is still being written.</summary>
    public void SkipAllDialogs() => onSkipDialogs?.Invoke();

    /// <summary>The bubble has written the whole line: the next button shows.</summary>
    public void OnSpeechCompleted() => nextDialogButton?.SetActive(true);

    /// <summary>Ends the dialog: the screen and its bars fade, the characters stay where the scene left them.</summary>
    public override void Close()
    {
        if (!_active)
        {
            return;
        }

        base.Close();
        TransitionOut();
        _active = false;
        _data = null;
        ReleaseCharacters();
        _anyDialogOpened = false;
        GameEvents.TriggerOnDialogScreen(false);
    }

    public override void TransitionIn()
    {
        base.TransitionIn();
        CityUIManager.Instance?.Letterbox?.ShowFor(this);
    }

    public override void TransitionOut()
    {
        base.TransitionOut();
        CityUIManager.Instance?.Letterbox?.HideFor(this);
    }

    protected override void OnHidden()
    {
        base.OnHidden();
        ReleaseCharacters();
        dialogSpeech?.SetInDefault();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        ReleaseCharacters();
        if (_active)
        {
            _active = false;
            _anyDialogOpened = false;
            GameEvents.TriggerOnDialogScreen(false);
        }
    }

    /// <summary>Forgets an open dialog of an earlier scene (the flag is static).</summary>
    private static void ResetStatics() => _anyDialogOpened = false;

    private void PlaceScene(DialogData data)
    {
        if (data.Where == 0)
        {
            ShowBackground(null);
            StopFollow();
            ShowCharacters(data);
            return;
        }

        if (BalanceManager.Instance?.Data?.GetGridElement(data.Where) != null)
        {
            ShowBackground(null);
            StopFollow();
            ShowBuilding(data);
            return;
        }

        var picture = AssetDatabase.IsReady() ? AssetDatabase.Instance?.GetSpriteLoaderByID(data.Where, PIXELS_PER_UNIT).Load() : null;
        ShowBackground(picture);
    }

    private void ShowBackground(Sprite? picture)
    {
        if (backgroundImage == null)
        {
            return;
        }

        if (picture != null)
        {
            backgroundImage.Sprite = picture;
        }

        backgroundImage.GameObject.SetActive(picture != null);
    }

    private static void StopFollow()
    {
        if (GameInput.Exists)
        {
            GameInput.Instance?.StopFollow();
        }
    }

    private void ShowBuilding(DialogData data)
    {
        var states = Profile.IsReady() ? Profile.Instance?.Data?.City.GetElementStates(data.Where, false, false) : null;
        if (states == null || states.Count == 0)
        {
            ShowCharacters(data);
            return;
        }

        var map = GridMap.IsReady() ? GridMap.Instance : null;
        var building = map?.GetElement(states[0].InstanceId);
        if (building == null)
        {
            return;
        }

        if (GameInput.Exists)
        {
            GameInput.Instance?.SetCameraFocus(building.Transform.Position, 0f, null);
        }

        for (var i = 0; i < data.CharactersInBuilding.Length; i++)
        {
            var id = data.CharactersInBuilding[i];
            if (id == 0)
            {
                continue;
            }

            var animation = i < data.AnimationsOfCharactersInBuilding.Length ? data.AnimationsOfCharactersInBuilding[i] : null;
            var direction = i < data.CharacterDirections.Length ? data.CharacterDirections[i] : 0f;
            PlaceCharacter(id, animation, building.GetExtraPointPosition(i), direction);
        }
    }

    private void ShowCharacters(DialogData data)
    {
        var map = GridMap.IsReady() ? GridMap.Instance : null;
        if (data.TalkingCharacter != 0 && map?.GetCharacterElement(data.TalkingCharacter) != null)
        {
            PlaceCharacter(data.TalkingCharacter, null, null, null);
            if (_charactersInDialog.TryGetValue(data.TalkingCharacter, out var talking) && GameInput.Exists)
            {
                GameInput.Instance?.SetCameraFocus(talking.AuxSkeleton.SkeletonGO.Transform.Position, 0f, null);
            }
        }

        for (var i = 0; i < data.CharactersInBuilding.Length; i++)
        {
            var id = data.CharactersInBuilding[i];
            var animation = i < data.AnimationsOfCharactersInBuilding.Length ? data.AnimationsOfCharactersInBuilding[i] : null;
            if (id != 0 && !string.IsNullOrEmpty(animation))
            {
                PlaceCharacter(id, animation, null, null);
            }
        }
    }

    private void PlaceCharacter(int characterId, string? animation, Vector3? position, float? direction)
    {
        if (!_charactersInDialog.TryGetValue(characterId, out var character))
        {
            var map = GridMap.IsReady() ? GridMap.Instance : null;
            var copy = map?.GetCharacterElement(characterId)?.GetSpineSkeletonCopy();
            if (copy == null)
            {
                return;
            }

            character = new CharacterInDialog(characterId, copy);
            NotificationCenter.For<EventDialogue>().Broadcast(characterId, DialogueState.STARTED);
            _charactersInDialog[characterId] = character;

            // The copy stands for the character: its own node stops drawing, so the character shows once.
            map!.GetCharacterElement(characterId)?.SetSpriteVisibility(0f);
        }

        var skeleton = character.AuxSkeleton;
        var transform = skeleton.SkeletonGO.Transform;
        if (position is { } at)
        {
            transform.Position = at;
        }

        if (direction is { } facing && facing != 0f)
        {
            var scale = transform.LocalScale;
            transform.LocalScale = scale with { X = MathF.Abs(scale.X) * MathF.Sign(facing) };
        }

        skeleton.SetAnimation(string.IsNullOrEmpty(animation) ? TALK_ANIMATION : animation, true);
        skeleton.SkeletonGO.SetActive(true);
    }

    private void ReleaseCharacters()
    {
        if (_charactersInDialog.Count == 0)
        {
            return;
        }

        var map = GridMap.IsReady() ? GridMap.Instance : null;
        foreach (var character in _charactersInDialog.Values.ToList())
        {
            var skeleton = character.AuxSkeleton;
            var node = map?.GetCharacterElement(character.CharacterId);
            if (node != null && !skeleton.IsReleased && !skeleton.SkeletonGO.IsDestroyed)
            {
                node.SetWorldPosition(skeleton.SkeletonGO.Transform.Position, false);
            }

            // The node draws again; a behaviour that hides it for its own reason puts that back as the dialogue ends.
            node?.SetSpriteVisibility(1f);
            NotificationCenter.For<EventDialogue>().Broadcast(character.CharacterId, DialogueState.ENDED);
            skeleton.Release();
        }

        _charactersInDialog.Clear();
    }
}
