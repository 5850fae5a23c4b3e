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
    public const string WALK = "city-walk";
    public const string EDITOR = "city-walk-editor";
    public const string JOB = "city-job";
    public const string SKINS = "character-skins";
    public const int WORK_ANIMATION_ID = 9301;

    public static void Register()
    {
        SceneManager.Register(NAME, _ => Build().GameObject.AddComponent<Poser>());
        SceneManager.Register(WALK, _ => Overview(Build()).GameObject.AddComponent<Walker>());
        SceneManager.Register(EDITOR, _ => Overview(Build()).GameObject.AddComponent<Walker>().OpenEditorAfter = 3f);
        SceneManager.Register(JOB, _ => Build().GameObject.AddComponent<JobStarter>());
        SceneManager.Register(SKINS, _ => BuildSkins());
    }

    public static GridMap Build()
    {
        var map = CityGridScene.Build(withObjects: true, arrange: null);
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

        var camera = Camera.Main!;
        camera.OrthographicSize = 3f;
        var focus = map.GetCellPosition(8, 6, CellEdgeType.Center);
        camera.Transform.Position = new Vector3(focus.X, focus.Y, camera.Transform.Position.Z);
        return map;
    }

    // The whole road loop in view.
    private static GridMap Overview(GridMap map)
    {
        var camera = Camera.Main!;
        camera.OrthographicSize = 6f;
        var focus = map.GetCellPosition(10, 10, CellEdgeType.Center);
        camera.Transform.Position = new Vector3(focus.X, focus.Y, camera.Transform.Position.Z);
        return map;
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
            foreach (var node in new[] { elsa, mira, map.GetCharacterElement(6002) })
            {
                node?.GetComponentInChildren<CharacterBehaviourMovement>()?.Stop();
            }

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
                copy.SkeletonGO.Transform.Position = map.GetCellPosition(12, 5, CellEdgeType.Center);
                copy.AddSortingGroup(100);
            }
        }
    }

    /// <summary>
    /// Lets the characters wander the road loop; Mira is sent to the far corner with too little time, so she fades
    /// out, jumps ahead and fades in; optionally the placement editor opens after a while.
    /// </summary>
    private sealed class Walker : Behaviour
    {
        public float OpenEditorAfter = -1f;
        private bool _sent;
        private float _time;

        protected override void Update()
        {
            _time += Time.DeltaTime;
            var map = GridMap.Instance;
            if (!_sent && _time > 0.5f && map?.GetCharacterElement(6001) is { } mira
                && mira.GetComponentInChildren<CharacterBehaviourMovement>() is { } walk)
            {
                _sent = true;
                walk.GoTo(map.GetCellPosition(16, 16, CellEdgeType.Center), 2f, null);
            }

            if (OpenEditorAfter > 0f && _time >= OpenEditorAfter)
            {
                OpenEditorAfter = -1f;
                Velmor.Core.GameEvents.TriggerOnGridEditorMode(true);
            }
        }
    }

    /// <summary>
    /// Once the roster has put the characters down, Tobin starts a job at the Sawmill: he walks there (from close by), then the
    /// Sawmill shows him hammering while his node is hidden. Mira and Elsa keep wandering and idling.
    /// </summary>
    private sealed class JobStarter : Behaviour
    {
        public const int SAWMILL = 2002;
        private bool _started;

        protected override void Update()
        {
            var map = GridMap.Instance;
            if (_started || map == null || !CharacterManager.Initialized || map.GetCharacterElement(6002) == null
                || map.GetElementsWithElementId(SAWMILL) is not [var sawmill, ..] || sawmill.State == null)
            {
                return;
            }

            _started = true;
            var animation = (SpineAnimationData)BalanceManager.Instance?.Data!.GetAnimationData(WORK_ANIMATION_ID)!;
            animation.AnimationOffset = new Vector2(1.3f, -1.2f);
            var mission = new Velmor.Activities.GenericMissionData { ID = 801, Name = "Saw wood", CharacterID = 6002, CharacterAnimationId = WORK_ANIMATION_ID, BuildingId = SAWMILL, DurationSeconds = 600 };
            BalanceManager.Instance!.Data!.GenericMissions.Add(mission);
            sawmill.supportedGenericMissionsCount = System.Math.Max(1, sawmill.supportedGenericMissionsCount);

            // Tobin starts next to the Sawmill, so his walk there is short and the work shows within a second.
            map.GetCharacterElement(6002)!.GetComponentInChildren<CharacterBehaviourMovement>()!.TeleportTo(sawmill.GetPositionInPerimeter(), true);
            StartCoroutine(StartJob());
            var camera = Camera.Main!;
            var focus = sawmill.Transform.Position;
            camera.Transform.Position = new Vector3(focus.X, focus.Y, camera.Transform.Position.Z);
        }

        /// <summary>The jobs' manager takes the (empty) save on the timer service, then Tobin's job starts there.</summary>
        private System.Collections.IEnumerator StartJob()
        {
            yield return Velmor.Desktop.Rewards.LivesScene.StartTimers(this);
            Velmor.Activities.GenericMissionsManager.Instance!.Init();
            Velmor.Activities.GenericMissionsManager.StartGenericMission(801);
        }
    }

    /// <summary>
    /// The character screen on Mira's skins tab over the sample city: her everyday skin worn, the summer skin
    /// with 3 of its 5 cards, a skin locked until level 20 (its card without a picture) and one of a running event.
    /// </summary>
    private static void BuildSkins()
    {
        var map = Build();
        var catalogue = BalanceManager.Instance?.Data!;
        var rounded = Sprite.Create(Gallery.GalleryScene.RoundedTexture(48, 14), new Rect(0, 0, 48, 48), new Vector2(0.5f, 0.5f), 100f, "rounded");
        var card = new Elements { Id = 8101, Elemtype = 13, Price = 10, Unit = 1 };
        catalogue.ProcessSkinCardElement(card, new CardArt(rounded));
        catalogue.ProcessSkinCardElement(new Elements { Id = 8102, Elemtype = 13, Price = 10, Unit = 1 }, new CardArt(null));
        Skin(catalogue, 7001, "Beach day", "summer", level: 0, cards: 5, rarity: 2);
        Skin(catalogue, 7011, "Harvest fair", "summer", level: 20, cards: 8, rarity: 3, card: 8102);
        Skin(catalogue, 7012, "Midsummer festival", "summer", level: 2, cards: 4, rarity: 1, eventId: 31);
        if (catalogue.GetCharacterSkin(7002) is { } everyday)
        {
            everyday.Name = "Everyday";
            everyday.AnimationShowoff = "idle";
        }

        Velmor.SpecialEvents.ActiveEventsManager.Instance!.StartEvent(31);
        var save = Profile.Instance!.Data;
        save.Stats.PlayerLevel = 6;
        save.Skins.Add(new CharacterSkinState { Id = 7001, Cards = 3 });
        save.Skins.Add(new CharacterSkinState { Id = 7012, Cards = 1 });
        save.UnlockedCharacters.Find(c => c.Id == 6001)!.SkinId = 7002;

        UIScreensTable.Game.AddMenu(MenuScreenType.Character, () => CharacterScreenTemplate.Build(rounded));
        new GameObject("City UIManager").AddComponent<UIManager>();
        map.GameObject.AddComponent<SkinsOpener>();
    }

    private static void Skin(BalanceData catalogue, int id, string name, string skinName, int level, int cards, int rarity, int eventId = 0, int card = 8101)
    {
        var skin = catalogue.GetCharacterSkin(id);
        if (skin == null)
        {
            skin = new CharacterSkinData { Id = id, CharacterId = 6001 };
            catalogue.AddCharacterSkin(skin);
        }

        skin.Name = name;
        skin.SpineSkinName = skinName;
        skin.LevelReq = level;
        skin.CardsAmount = cards;
        skin.SkinCardId = card;
        skin.Rarity = rarity;
        skin.EventId = eventId;
        skin.AnimationShowoff = "wave";
        skin.IsInVersion = true;
        skin.Price = Velmor.Economy.Currency.CreateCurrency(50, Velmor.Economy.CurrencyType.Hard, string.Empty);
    }

    /// <summary>Opens Mira's skins tab once the roster has her.</summary>
    private sealed class SkinsOpener : Behaviour
    {
        private bool _opened;

        protected override void Update()
        {
            if (_opened || !CharacterManager.Initialized || CharacterManager.Instance!.GetCharacterState(6001) == null)
            {
                return;
            }

            _opened = true;
            CharacterScreen.ShowCharacterScreenInSkins(6001, null);
        }
    }

    /// <summary>A sample skin card's picture: a small rounded card, or none (the harvest fair's card has no picture yet).</summary>
    private sealed class CardArt(Sprite? rounded) : Velmor.Match3.IMatch3ElementAssets
    {
        public Func<Sprite?> GetSpriteLoader(Elements element, float pixelsPerUnit) => () => rounded;

        public Func<Sprite?> GetThumbnailSpriteLoader(Elements element, float pixelsPerUnit) => () => rounded;

        public bool IsElementInVersion(Elements element) => true;

        public bool IsElementDeprecated(Elements element) => false;
    }
}
