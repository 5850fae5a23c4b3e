using System.Globalization;
using Velmor.Engine;
using Velmor.Engine.UI;

namespace Velmor.Match3;

/// <summary>
/// The city's match-3 button: the current level's number on a picture of its difficulty, opening the level-entry
/// screen; past the last level the server allows it reads "match3_max_level" and does nothing.
/// </summary>
public class Match3Button : Behaviour
{
    public const string MAX_LEVEL_KEY = "match3_max_level";

    public Label? _match3Level;
    public List<ButtonDifficulty> _buttonDifficulties = new();
    public Image? _buttonImage;
    public Button? _playMatch3Button;

    /// <summary>Set up by the city HUD with its buttons.</summary>
    public void SetComponent()
    {
        var host = Match3FlowHost.Current;
        var level = host.CurrentLevel;
        var entry = host.GetLevelData(level);
        _playMatch3Button?.OnClick.RemoveAllListeners();
        if (entry != null && level <= (host.Options?.M3AllowedMaxLevel ?? 0))
        {
            var skin = _buttonDifficulties.Find(b => b != null && (int)b.LevelDifficulty == entry.Difficulty);
            if (skin?.ButtonSprite != null && _buttonImage != null)
            {
                _buttonImage.Sprite = skin.ButtonSprite;
            }

            _playMatch3Button?.OnClick.AddListener(Match3EntryScreen.ShowMatch3EntryScreen);
            if (_match3Level != null)
            {
                _match3Level.Text = level.ToString(CultureInfo.InvariantCulture);
            }

            return;
        }

        if (_match3Level != null)
        {
            _match3Level.Text = host.Localize(MAX_LEVEL_KEY);
        }
    }
}
