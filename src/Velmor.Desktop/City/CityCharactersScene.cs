using System.Numerics;
using Velmor.API.Element;
using Velmor.Characters;
using Velmor.City;
using Velmor.Data;
using Velmor.Engine;
using Velmor.UI;

namespace Velmor.Desktop.City;

/// <summary>
/// The sample city with its characters ("city-characters"): the city grid scene, the three sample characters
/// put on its roads by the roster from the character template, one of them facing away, one mirrored and one in
/// its second skin, and a fourth standing at a building showing the work animation of its own skeleton file.
/// The save lives in memory like the city grid scene's.
/// </summary>
public static class CityCharactersScene
{
    public const string NAME = "city-characters";
    public const int WORK_ANIMATION_ID = 9301;

    public static void Register() => SceneManager.Register(NAME, _ => Build());

    public static void Build()
    {
        var map = CityGridScene.Build();
        var catalogue = BalanceManager.Instance?.Data!;
        var content = Velmor.Engine.Application.ContentPath;
        var elements = Elements.FromJson(File.ReadAllText(Path.Combine(content, "data", "elementinfos_en.json"))) ?? [];
        foreach (var element in elements)
        {
            if (element.Elemtype == 6 && catalogue.GetCharacterData(element.Id) == null)
            {
                var character = new CharacterData();
                character.LoadData(element, null, catalogue);
                catalogue.AddCharacterData(character);
            }
        }

        AddSkin(catalogue, 7002, 6001, "default", isDefault: true);
        AddSkin(catalogue, 7001, 6001, "summer", isDefault: false);
        AddSkin(catalogue, 7201, 6002, "default", isDefault: true);
        AddSkin(catalogue, 7202, 6002, "winter", isDefault: false);
        AddSkin(catalogue, 7301, 6003, "default", isDefault: true);
        AddSkin(catalogue, 7302, 6003, "festive", isDefault: false);
        catalogue.AddAnimationData(new SpineAnimationData
        {
            ElementId = WORK_ANIMATION_ID,
            AnimationName = "hammering",
            SkeletonFile = Velmor.Assets.SpineSkeletonLoader.Shared.LoadSkeleton("work_tools", Velmor.Assets.SkeletonType.Plain),
        });

        catalogue.GridConfig!._characterBaseNode = CharacterTemplate.Build();

        // Mira wears her second skin, Tobin is mirrored, Elsa will face away once she stands.
        var owned = Profile.Instance!.Data.UnlockedCharacters;
        owned.Add(new CharacterState { Id = 6001, CellPositionX = 8, CellPositionY = 4, SkinId = 7001 });
        owned.Add(new CharacterState { Id = 6002, CellPositionX = 4, CellPositionY = 10, XDirection = -1f });
        owned.Add(new CharacterState { Id = 6003, CellPositionX = 12, CellPositionY = 4 });
        CharacterManager.Instance!.Init();
        map.GameObject.AddComponent<Poser>();

        var camera = Camera.Main!;
        camera.OrthographicSize = 3f;
        var focus = map.GetCellPosition(8, 6, CellEdgeType.Center);
        camera.Transform.Position = new Vector3(focus.X, focus.Y, camera.Transform.Position.Z);
    }

    private static void AddSkin(BalanceData catalogue, int id, int characterId, string name, bool isDefault)
    {
        if (catalogue.GetCharacterSkin(id) == null)
        {
            catalogue.AddCharacterSkin(new CharacterSkinData { Id = id, CharacterId = characterId, SpineSkinName = name, IsDefaultSkin = isDefault });
        }
    }

    /// <summary>Once the roster has put the characters down: Elsa faces away, Tobin talks, and a copy of Mira works.</summary>
    private sealed class Poser : Behaviour
    {
        private bool _done;

        protected override void Update()
        {
            var map = GridMap.Instance;
            if (_done || map == null || map.GetCharacterElement(6003) is not { } elsa || map.GetCharacterElement(6001) is not { } mira)
            {
                return;
            }

            _done = true;
            elsa.UpdateAnimation("walk");
            elsa.SetYDirection(1f);
            map.GetCharacterElement(6002)?.UpdateAnimation("talk");
            mira.UpdateAnimation("idle");

            // A work animation from a skeleton file of its own, on a copy standing by the road.
            var work = (SpineAnimationData)BalanceManager.Instance?.Data!.GetAnimationData(WORK_ANIMATION_ID)!;
            var copy = mira.GetSpineSkeletonCopyForAnimation(work);
            if (copy != null)
            {
                copy.SetAnimation(work.AnimationName, true);
                copy.SkeletonGO.Transform.Position = map.GetCellPosition(10, 7, CellEdgeType.Center);
            }
        }
    }
}
