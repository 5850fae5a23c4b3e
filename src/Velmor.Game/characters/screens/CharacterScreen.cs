/*
 * Opens the character screen and keeps one of its two tabs active. The static methods fetch the
 * screen asynchronously from UIManager, and they and the tab buttons all end in Show, which
 * compares the request with the stored character and tab. Close shuts the tab and frees skeletons
 * if skins were shown, while OnWillHide forgets the character so that a later Show is not taken
 * for a repeat.
 */
using Velmor.Activities;
using Velmor.Engine;
using Velmor.UI;

namespace Velmor.Characters;

/// <summary>
/// The full screen of one character with two tabs: its jobs and its skins. One tab is open at a time; showing
/// the character and tab already shown changes nothing.
/// </summary>
public class CharacterScreen : MenuScreen
{
    public GenericMissionsSubScreen? _genericsSubScreen;
    public SkinSelectorSubScreen? _skinsSubScreen;
    /// <summary>
    /// -1 stands for no character: it is the value before the first Show and after each hide.
    /// </summary>
    private int _currentCharacter = -1;
    private CharacterSubScreen? _currenSubScreen;
    /// <summary>
    /// Set by ShowSkins and cleared by Close, which reads it to decide whether to unload skeletons.
    /// </summary>
    private bool _skinsWereShown;

    public GenericMissionsSubScreen? GenericMissions => _genericsSubScreen;

    public SkinSelectorSubScreen? SkinsSelector => _skinsSubScreen;

    public int CurrentCharacter => _currentCharacter;

    public CharacterSubScreen? CurrentSubScreen => _currenSubScreen;

    public bool SkinsWereShown => _skinsWereShown;

    public static void ShowCharacterScreenInGenerics(int characterId, Action<CharacterScreen>? callback)
        => Open(characterId, callback, screen => screen.ShowGenericMissions(characterId));

    public static void ShowCharacterScreenInSkins(int characterId, Action<CharacterScreen>? callback)
        => Open(characterId, callback, screen => screen.ShowSkins(characterId));

    private static void Open(int characterId, Action<CharacterScreen>? callback, Action<CharacterScreen> show)
    {
        var ui = UIManager.Exists ? UIManager.Instance : null;
        if (ui == null)
        {
            Logger.LogError("No screen manager to show the character screen of " + characterId);
            return;
        }

        // The tab is shown before the callback runs, so the callback finds CurrentCharacter and
        // CurrentSubScreen already set. Without a UIManager the callback is not called.
        ui.GetMenuScreenAsync<CharacterScreen>(MenuScreenType.Character, screen =>
        {
            show(screen);
            callback?.Invoke(screen);
        });
    }

    protected override void OnScreenAwake()
    {
        base.OnScreenAwake();
        if (_genericsSubScreen != null)
        {
            _genericsSubScreen._characterScreen = this;
        }

        if (_skinsSubScreen != null)
        {
            _skinsSubScreen._characterScreen = this;
        }
    }

    public void ShowGenericMissions(int characterId) => Show(characterId, _genericsSubScreen);

    public void ShowSkins(int characterId)
    {
        _skinsWereShown = true;
        Show(characterId, _skinsSubScreen);
    }

    public void OnGenericsTabClicked() => ShowGenericMissions(_currentCharacter);

    public void OnSkinTabClicked() => ShowSkins(_currentCharacter);

    public void Show(int characterId, CharacterSubScreen? subScreen)
    {
        if (characterId == _currentCharacter && ReferenceEquals(subScreen, _currenSubScreen))
        {
            return;
        }

        _currentCharacter = characterId;
        // Going from character 3 to 5 on the same tab skips this block: the tab stays active and
        // just gets OnShow(5).
        if (!ReferenceEquals(subScreen, _currenSubScreen))
        {
            if (_currenSubScreen != null)
            {
                _currenSubScreen.OnClose();
                _currenSubScreen.GameObject.SetActive(false);
            }

            _currenSubScreen = subScreen;
            _currenSubScreen?.GameObject.SetActive(true);
        }

        // Runs after activation, so the tab is filled while its object is active.
        _currenSubScreen?.OnShow(characterId);
        if (IsHidingOrHidden && UIManager.Exists)
        {
            UIManager.Instance!.ShowMenu(this);
        }
    }

    public override void Close()
    {
        if (_currenSubScreen != null)
        {
            _currenSubScreen.OnClose();
            _currenSubScreen.GameObject.SetActive(false);
            // Forgetting the tab makes the next Show see a change and activate its object again.
            _currenSubScreen = null;
        }

        // Comes after the skins tab is closed and before the flag is cleared.
        if (_skinsWereShown)
        {
            Velmor.Assets.SpineSkeletonLoader.Shared.UnloadUnused();
        }

        _skinsWereShown = false;
        base.Close();
    }

    protected override void OnWillHide()
    {
        base.OnWillHide();
        _currentCharacter = -1;
    }

    public override MenuScreenType GetMenuScreenType() => MenuScreenType.Character;
}

/// <summary>A tab of the character screen: its label shows while the tab is open.</summary>
public class CharacterSubScreen : Behaviour
{
    public CharacterScreen? _characterScreen;
    public GameObject? _tabLabel;

    public virtual void OnShow(int characterId) => _tabLabel?.SetActive(true);

    public virtual void OnClose() => _tabLabel?.SetActive(false);
}
