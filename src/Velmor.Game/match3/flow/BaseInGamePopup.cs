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
/// The base of the popups over the board that show the level's skin: the title, the close button, the background.
/// <see cref="ExitEvent"/> tells the host bridge that the attempt was abandoned (retry or exit) with the board's score.
/// </summary>
public class BaseInGamePopup : PopupScreen
{
    public Label? _title;
    public AnimatedButton? _closeButton;
    public Image? _backgound;
    public Match3DifficultyVariants? _difficultyVariants;
    public GameScene? _gameScene;

    /// <summary>The attempt was abandoned (retry or exit); the argument is the board's score.</summary>
    public static event Action<int>? ExitEvent;

    public static void RaiseExit(int score) => ExitEvent?.Invoke(score);

    /// <summary>The catalogue entry of a level: none unless the game data is loaded and lists it.</summary>
    public static Match3LevelData? GetLevelData(int level) => Match3FlowHost.Current.GetLevelData(level);

    public virtual void SetPopupInfo(Level level, GameScene gameScene)
    {
        _gameScene = gameScene;
        var current = Profile.ReadyData()?.Match3Data?.Level?.CurrentLevel ?? gameScene?._currentLevel ?? 1;
        var entry = GetLevelData(current);
        var skin = entry != null ? _difficultyVariants?.GetItemsByDifficulty(entry.Difficulty) : null;
        if (skin != null)
        {
            SetDifficultyLayout(skin);
        }
    }

    protected override void Start()
    {
        base.Start();
        OnPopupStart();
    }

    /// <summary>The start hook: the title from the popup's key.</summary>
    protected virtual void OnPopupStart()
    {
        if (_title != null)
        {
            _title.Text = GetTitle();
        }
    }

    public virtual void OnExitButtonPressed()
    {
        Close();
        if (_gameScene != null && !_gameScene.IsDestroyed)
        {
            RaiseExit(_gameScene.Score);
        }

        GameScene.BackToCity();
    }

    public virtual void SetDifficultyLayout(ItemsByDifficulty itemsByDifficulty)
    {
        ArgumentNullException.ThrowIfNull(itemsByDifficulty);
        if (_backgound != null && itemsByDifficulty.BackgroundSprite != null)
        {
            _backgound.Sprite = itemsByDifficulty.BackgroundSprite;
        }

        _closeButton?.SetButtonImage(itemsByDifficulty.CloseButtonSprite);
    }

    public virtual string GetTitleLocKey() => string.Empty;

    /// <summary>The title shown: the localized title key (English while no table has it).</summary>
    protected virtual string GetTitle() => GetTitleLocKey().Length == 0 ? string.Empty : Match3Texts.Get(GetTitleLocKey(), GetTitleLocKey());
}
