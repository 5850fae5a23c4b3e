using System.Globalization;
using System.Numerics;
using Velmor.Analytics;
using Velmor.City;
using Velmor.Data;
using Velmor.Economy;
using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Item;
using Velmor.Moments;
using Velmor.UI;

namespace Velmor.Activities;

/// <summary>The building's scene picture with its characters placed where the moment puts them.</summary>
public class MomentScenePanel : Behaviour
{
    public GameObject? _backgroundRoot;
    public Image? _backgroundImage;
    public RectTransform? _charactersInSceneParent;
    public GameObject? _characterInSceneTemplate;
    public MomentBuildingData? _data;
    public List<MomentCharacterInScene> _instantiatedCharactersInScene = [];
    private Vector2 _displayedSize;
    private Vector2 _pictureSize;

    public IReadOnlyList<MomentCharacterInScene> Characters => _instantiatedCharactersInScene;

    public void Setup(MomentBuildingData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        _data = data;
        SetBackground();
        SetCharactersInScene();
    }

    private void SetBackground()
    {
        var hasBackground = _data!.HasBackground;
        _backgroundRoot?.SetActive(hasBackground);
        if (hasBackground && _backgroundImage != null)
        {
            _backgroundImage.Sprite = _data.Background;

            // A picture still on its way is left out rather than drawn as a white rectangle.
            _backgroundImage.Enabled = _backgroundImage.Sprite != null;
            var size = _data.BackgroundSize;
            if (_backgroundImage.GameObject.GetComponent<AspectRatioFitter>() is { } fitter && size.X > 0f && size.Y > 0f)
            {
                fitter.AspectRatio = size.X / size.Y;
            }

            LayoutRebuilder.ForceRebuildLayoutImmediate(RectTransform.Of(_backgroundImage.GameObject));
        }

        MeasureScene();
    }

    /// <summary>
    /// The displayed size of the picture and the size its positions are given in: the background's own with a
    /// background, else the background area's against the reference resolution. A background whose picture size
    /// the data do not give is placed like one without a background.
    /// </summary>
    private void MeasureScene()
    {
        var reference = GetComponentInParent<CanvasScaler>()?.ReferenceResolution ?? CanvasScaling.DefaultReferenceResolution;
        var size = _data?.BackgroundSize ?? Vector2.Zero;
        if (_data is { HasBackground: true } && _backgroundImage != null)
        {
            _displayedSize = RectTransform.Of(_backgroundImage.GameObject).Rect.Size;
            _pictureSize = size.X > 0f && size.Y > 0f ? size : reference;
        }
        else
        {
            _displayedSize = _backgroundRoot != null ? RectTransform.Of(_backgroundRoot).Rect.Size : RectTransform.Of(GameObject).Rect.Size;
            _pictureSize = reference;
        }
    }

    /// <summary>The screen is laid out after it is set up (and again when the window changes): the characters follow the picture's size.</summary>
    protected override void LateUpdate()
    {
        if (_data == null)
        {
            return;
        }

        var before = _displayedSize;
        MeasureScene();
        if (before != _displayedSize)
        {
            PlaceCharacters();
        }
    }

    private void PlaceCharacters()
    {
        var characters = _data!.Characters;
        for (var i = 0; i < characters.Length && i < _instantiatedCharactersInScene.Count; i++)
        {
            var inScene = _instantiatedCharactersInScene[i];
            if (!inScene.Released)
            {
                var at = CalculateCharacterPositionInBackground(characters[i].PositionInBuilding, _displayedSize, _pictureSize);
                inScene.Transform.LocalPosition = new Vector3(at.X, at.Y, 0f);
            }
        }
    }

    /// <summary>Where a position given in the picture's pixels (from its centre) lands in the displayed picture.</summary>
    public static Vector2 CalculateCharacterPositionInBackground(Vector2 positionInBuilding, Vector2 displayedSize, Vector2 pictureSize) => new(
        pictureSize.X == 0f ? 0f : displayedSize.X * 0.5f * (positionInBuilding.X / (pictureSize.X * 0.5f)),
        pictureSize.Y == 0f ? 0f : displayedSize.Y * 0.5f * (positionInBuilding.Y / (pictureSize.Y * 0.5f)));

    private void SetCharactersInScene()
    {
        var characters = _data!.Characters;
        for (var i = 0; i < characters.Length; i++)
        {
            var inScene = i < _instantiatedCharactersInScene.Count ? _instantiatedCharactersInScene[i] : CreateNewCharacterInScene();
            var character = characters[i];
            inScene.Setup(character.CharacterId, character.CharacterAnimationId, CalculateCharacterPositionInBackground(character.PositionInBuilding, _displayedSize, _pictureSize), character.Scale);
            inScene.ShowFullBody();
        }

        for (var i = characters.Length; i < _instantiatedCharactersInScene.Count; i++)
        {
            _instantiatedCharactersInScene[i].Release();
        }
    }

    private MomentCharacterInScene CreateNewCharacterInScene()
    {
        var template = _characterInSceneTemplate ?? throw new InvalidOperationException("The moment screen has no scene character template");
        var copy = GameObject.Instantiate(template, _charactersInSceneParent?.Transform);
        var inScene = copy.GetComponent<MomentCharacterInScene>()!;
        _instantiatedCharactersInScene.Add(inScene);
        return inScene;
    }

    /// <summary>The first scene character of that id plays its animation when added, else shows its full body.</summary>
    public void AssignCharacter(int charId, bool add)
    {
        var inScene = _instantiatedCharactersInScene.Find(c => !c.Released && c.CharacterId == charId);
        if (add)
        {
            inScene?.ShowAnimation();
        }
        else
        {
            inScene?.ShowFullBody();
        }
    }

    public void OnWillHide()
    {
        foreach (var inScene in _instantiatedCharactersInScene)
        {
            inScene.Release();
        }
    }
}
