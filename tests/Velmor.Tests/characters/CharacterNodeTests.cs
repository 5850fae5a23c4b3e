/*
 * Checks how a character's node dresses, turns, animates, fades, moves and shows tooltips, and how
 * a building's sorter displays copies of characters at work. NodeWorld fills the catalogue and the
 * shared skeleton loader and builds a template; a test then takes a node from it, or from the map,
 * calls it and reads back the state object, the skeletons and the log. Fades and slot changes
 * advance when a test steps the engine, so they are asserted after Step or RunFor. The skeleton
 * loader and the notification centre are reached statically, so worlds are disposed and observers
 * removed when a test ends.
 */
using System.Numerics;
using Velmor.API.Element;
using Velmor.Assets;
using Velmor.Characters;
using Velmor.City;
using Velmor.Engine;
using Velmor.Engine.Skeletons;
using Velmor.Helper.InternalNotifications;
using Velmor.Tests.City;
using Velmor.Tests.Data;
using Velmor.UI;

namespace Velmor.Tests.Characters;

/// <summary>
/// A map with one character definition (6001, the sample "mira" skeleton, touch points (100, 50) to ...), its two
/// skins, a work animation in the sample "work_tools" file and one in the character's own file, and nodes made
/// from the character template.
/// </summary>
internal sealed class NodeWorld : IDisposable
{
    public const int CHARACTER = 6001;
    /// <summary>
    /// Belongs to the "mira" file, the one the character itself uses by default, so a node can play
    /// it without a second skeleton.
    /// </summary>
    public const int OWN_FILE_ANIMATION = 9001;
    /// <summary>
    /// Belongs to "work_tools" and carries an offset of (0.5, 0.25), which shows up as the local
    /// position of whichever skeleton copy plays it.
    /// </summary>
    public const int OTHER_FILE_ANIMATION = 9002;
    public const int BROKEN_FILE_ANIMATION = 9003;

    /// <summary>
    /// The skeleton argument names the file in the character's record, so "broken" gives a
    /// character whose own skeleton is unreadable. With withSkeletonFile false the record lists no
    /// file at all. The three loader entries are registered either way, because the animations
    /// below refer to them.
    /// </summary>
    public NodeWorld(string skeleton = "mira", bool withSkeletonFile = true)
    {
        City = new CityWorld();
        Map = City.CreateMap();
        // Registration comes before the record and the animations are loaded, since both refer to
        // these entries by name.
        SpineSkeletonLoader.Shared.Register(Entry("mira"));
        SpineSkeletonLoader.Shared.Register(Entry("work_tools"));
        // The name resolves, but the content is not valid JSON. This separates a file that is
        // known but unreadable from one that is not named at all.
        SpineSkeletonLoader.Shared.Register(new SpineSkeletonEntry("broken", new SkeletonDataAsset("broken", "{ not json", "", _ => null)));

        var record = new Elements
        {
            Id = CHARACTER,
            Name = "char_mira",
            Collisionpoint0X = 100,
            Collisionpoint0Y = 50,
            Collisionpoint1X = -50,
            Collisionpoint1Y = 50,
            Collisionpoint2X = -50,
            Collisionpoint2Y = 150,
            Collisionpoint3X = 100,
            Collisionpoint3Y = 150,
            SkeletonFiles = withSkeletonFile ? [new SkeletonFile { Name = skeleton, Skeleton = skeleton + ".json" }] : null,
        };
        Definition = new CharacterData();
        // The null is the fallback picture. Loading comes before the definition is added to the
        // catalogue, so what the catalogue receives is already filled in.
        Definition.LoadData(record, null, City.Catalogue);
        City.Catalogue.AddCharacterData(Definition);
        // The default skin has the higher id of this character's two, so a node that ends up with
        // 7002 cannot have picked the lowest id.
        City.Catalogue.AddCharacterSkin(new CharacterSkinData { Id = 7002, CharacterId = CHARACTER, SpineSkinName = "default", IsDefaultSkin = true });
        City.Catalogue.AddCharacterSkin(new CharacterSkinData { Id = 7001, CharacterId = CHARACTER, SpineSkinName = "summer" });
        // Owned by character 6003, which lets a test offer the node a skin that exists but is not
        // its own.
        City.Catalogue.AddCharacterSkin(new CharacterSkinData { Id = 7301, CharacterId = 6003, SpineSkinName = "festive" });
        City.Catalogue.AddAnimationData(new SpineAnimationData { ElementId = OWN_FILE_ANIMATION, AnimationName = "bored", SkeletonFile = SpineSkeletonLoader.Shared.LoadSkeleton("mira", SkeletonType.Plain) });
        City.Catalogue.AddAnimationData(new SpineAnimationData { ElementId = OTHER_FILE_ANIMATION, AnimationName = "hammering", AnimationOffset = new Vector2(0.5f, 0.25f), SkeletonFile = SpineSkeletonLoader.Shared.LoadSkeleton("work_tools", SkeletonType.Plain) });
        City.Catalogue.AddAnimationData(new SpineAnimationData { ElementId = BROKEN_FILE_ANIMATION, AnimationName = "talk", SkeletonFile = SpineSkeletonLoader.Shared.LoadSkeleton("broken", SkeletonType.Plain) });
        Template = CharacterTemplate.Build();
        // Without a grid config this step is skipped. Node() copies Template directly and does not
        // depend on it.
        if (City.Catalogue.GridConfig is { } config)
        {
            config._characterBaseNode = Template;
        }
    }

    public CityWorld City { get; }

    public GridMap Map { get; }

    public CharacterData Definition { get; }

    public GameObject Template { get; }

    /// <summary>
    /// Reads the skeleton and atlas text at once, so a missing sample file throws here. Texture
    /// pages are read through the callback, when the asset asks for a page by name.
    /// </summary>
    public static SpineSkeletonEntry Entry(string name)
    {
        var folder = Path.Combine(DataFixture.ContentFolder, "Resources", "Skeletons");
        var asset = new SkeletonDataAsset(
            name,
            File.ReadAllText(Path.Combine(folder, name + ".json")),
            File.ReadAllText(Path.Combine(folder, name + ".atlas")),
            page => Texture2D.FromFile(Path.Combine(folder, page)));
        return new SpineSkeletonEntry(name, asset);
    }

    /// <summary>
    /// Copies the template under the map, activates the copy and then runs Init with the state.
    /// Without a state the node gets a new one holding just the character id; a test that wants to
    /// see what the node writes back passes its own object and keeps the reference.
    /// </summary>
    public CharacterElementNode Node(CharacterState? state = null)
    {
        var copy = GameObject.Instantiate(Template, Map.Transform);
        copy.SetActive(true);
        var node = copy.GetComponent<CharacterElementNode>()!;
        node.Init(state ?? new CharacterState { Id = CHARACTER });
        return node;
    }

    /// <summary>
    /// The loader is shared by the whole process, so it is reset here. Otherwise registered entries
    /// and their usage counts would carry over into the next world.
    /// </summary>
    public void Dispose()
    {
        SpineSkeletonLoader.ResetShared();
        City.Dispose();
    }
}

public sealed class CharacterNodeTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case starts with a
    /// fresh world and Dispose ends it.
    /// </summary>
    private readonly NodeWorld world = new();

    public void Dispose() => world.Dispose();

    private static string? Playing(SkeletonAnimationVM? skeleton) => skeleton?.CurrentAnimationName;

    [Fact]
    public void TouchPointsOfTheRecordAreScaledToWorldUnits()
    {
        // Record units are divided by 50: point 0 at (100, 50) becomes (2, 1), and point 2 at
        // (-50, 150) becomes (-1, 3).
        Assert.Equal(new Vector2(2f, 1f), world.Definition.TouchColisionPoints[0]);
        Assert.Equal(new Vector2(-1f, 3f), world.Definition.TouchColisionPoints[2]);
        Assert.Equal("mira", world.Definition.GetSkeletonName());
        Assert.Null(world.Definition.GetGridPoints());
    }

    /// <summary>
    /// Picture ids are the key times 11, so the expected number tells which key won: with "4" and
    /// "6" present and "1" absent, 44 is shown. Key "2" does have a registered picture, 22, but it
    /// is not a portrait key, so the fallback is expected, written here as -1.
    /// </summary>
    [Theory]
    [InlineData(new[] { "1", "4", "6" }, 11)]
    [InlineData(new[] { "4", "6" }, 44)]
    [InlineData(new[] { "6" }, 66)]
    [InlineData(new[] { "2" }, -1)]
    public void ThePortraitKeyIsOneThenFourThenSix(string[] keys, int expected)
    {
        var portraits = new Dictionary<int, Sprite>();
        foreach (var id in new[] { 11, 44, 66, 22 })
        {
            portraits[id] = Sprite.Create(new Texture2D(2, 2, "p" + id));
            Resources.Register("Elements/" + id + "_thumb", portraits[id]);
        }

        var fallback = Sprite.Create(new Texture2D(2, 2, "default"));
        var record = new Elements { Id = 6100, OtherImages = keys.ToDictionary(k => k, k => new List<int> { int.Parse(k, System.Globalization.CultureInfo.InvariantCulture) * 11 }) };
        var data = new CharacterData();
        data.LoadData(record, fallback, world.City.Catalogue);
        Assert.Same(expected < 0 ? fallback : portraits[expected], data.Icon);
    }

    // Pictures 61 (portrait thumbnail and picture), 62 (picture only) and 63 (nothing) are packaged.
    [Theory]
    [InlineData(61, 62, "thumb61", "picture62", false)]
    [InlineData(62, 61, "picture62", "picture61", false)]
    [InlineData(63, 63, "default", "default", true)]
    public void APortraitFallsBackFromThumbnailToPictureToTheDefaultAndLogsAMissOnce(int portrait, int body, string icon, string figure, bool missing)
    {
        // The thumbnail applies to the portrait alone. In the first row portrait 61 shows its
        // thumbnail; in the second, body 61 shows the full picture although a thumbnail exists,
        // and portrait 62, which has no thumbnail, drops to its picture.
        Resources.Register("Elements/61_thumb", Sprite.Create(new Texture2D(2, 2, "thumb61")));
        Resources.Register("Elements/61", Sprite.Create(new Texture2D(2, 2, "picture61")));
        Resources.Register("Elements/62", Sprite.Create(new Texture2D(2, 2, "picture62")));
        var fallback = Sprite.Create(new Texture2D(2, 2, "default"));
        var record = new Elements { Id = 6100, OtherImages = new() { ["1"] = [portrait], ["2"] = [body] } };
        var data = new CharacterData();
        data.LoadData(record, fallback, world.City.Catalogue);

        for (var read = 0; read < 3; read++)
        {
            Assert.Equal(icon, data.Icon?.Texture.Name);
            Assert.Equal(figure, data.FullBody?.Texture.Name);
        }

        // Each kind of picture that is missing is told once, however often it is read.
        foreach (var kind in new[] { "63 (portrait)", "63 (full body)" })
        {
            Assert.Equal(missing ? 1 : 0, world.City.Log.Lines.Count(l => l.Contains("Character 6100: picture " + kind, StringComparison.Ordinal)));
        }

        // A missing picture is reported in the log but does not count as an error.
        Assert.Equal(0, world.City.Log.ErrorCount);
    }

    [Fact]
    public void WithoutPicturesOrADefaultTheCataloguesLaterDefaultOrThePlaceholderShowsNeverNothing()
    {
        var data = new CharacterData();
        // Neither the record nor the caller supplies a picture, so both properties end at the
        // shared placeholder. The two reads that follow leave a single log line between them.
        data.LoadData(new Elements { Id = 6100 }, null, world.City.Catalogue);
        Assert.Same(PlaceholderSprites.Placeholder, data.Icon);
        Assert.Same(PlaceholderSprites.Placeholder, data.FullBody);
        Assert.Single(world.City.Log.Lines, l => l.Contains("no default character picture", StringComparison.Ordinal));

        // The city gives the catalogue its default picture after the characters are read: from then on it shows.
        var portrait = Sprite.Create(new Texture2D(2, 2, "portrait"));
        // The data object is not loaded again after this. The new default shows because the
        // fallback is worked out when the picture is read, so a placeholder returned earlier must
        // not be cached.
        world.City.Catalogue.DefaultCharacterSprite = portrait;
        Assert.Same(portrait, data.Icon);
        Assert.Same(portrait, data.FullBody);
    }

    [Fact]
    public void TheNodeDressesItselfInTheDefaultSkinAndFacesDown()
    {
        // No skin is set in the state. Init picks the default one and writes its id back, which is
        // why SkinId is read from this object below.
        var state = new CharacterState { Id = NodeWorld.CHARACTER, XDirection = -1f };
        var node = world.Node(state);
        Assert.True(node.hasAnimations);
        Assert.Equal(7002, state.SkinId);
        Assert.Equal("default", node.FrontSkeleton!.CurrentSkinName);
        Assert.Equal(-1f, node.characterYDirection);
        // Facing left is done by mirroring: the skeleton's X scale takes the sign of XDirection.
        Assert.Equal(-1f, node.SkeletonAnimation!.Transform.LocalScale.X);
        // The plain sprite is the stand-by for characters without a working skeleton, so it is
        // switched off once the skeleton is in place.
        Assert.False(node.GameObject.Transform.Find("Sprite")!.GameObject.ActiveSelf);
        Assert.True(node.GetComponent<CharacterBehaviourController>()!.IsRunning);
    }

    [Fact]
    public void ASavedSkinIsWornAndASkinOfAnotherCharacterIsIgnored()
    {
        var state = new CharacterState { Id = NodeWorld.CHARACTER, SkinId = 7001 };
        var node = world.Node(state);
        Assert.Equal("summer", node.FrontSkeleton!.CurrentSkinName);
        // Skin 7301 is in the catalogue but belongs to character 6003, so the node keeps "summer"
        // instead of looking for "festive" on its skeleton.
        node.SetSkin(7301);
        Assert.Equal("summer", node.FrontSkeleton.CurrentSkinName);
        // The node is not called directly here. It hears the event, which carries the character id
        // and the skin id, and changes its skin in response.
        Velmor.Core.GameEvents.TriggerOnCharacterSkinEquiped(NodeWorld.CHARACTER, 7002);
        Assert.Equal("default", node.FrontSkeleton.CurrentSkinName);
    }

    /// <summary>
    /// Facing up adds "_back" to the name if the skeleton has such an animation: "walk" becomes
    /// "walk_back", while "wave" stays as it is. A name that already ends in "_back" is not
    /// extended again, and facing down plays the requested name unchanged, even a back one.
    /// </summary>
    [Theory]
    [InlineData(1f, "walk", "walk_back")]
    [InlineData(1f, "wave", "wave")] // no back-facing variant
    [InlineData(1f, "idle_back", "idle_back")]
    [InlineData(-1f, "walk", "walk")]
    [InlineData(-1f, "walk_back", "walk_back")]
    public void FacingUpPlaysTheBackVariantWhenTheSkeletonHasOne(float yDirection, string asked, string played)
    {
        var node = world.Node();
        node.SetYDirection(yDirection);
        node.UpdateAnimation(asked);
        Assert.Equal(played, Playing(node.FrontSkeleton));
        // Choosing an animation does not yet change the slots. One engine step applies it, and
        // after that the "face" slot holds "hair_back" for a back animation and "face" for a front
        // one.
        world.City.Engine.Step();
        Assert.Equal(played.EndsWith("_back", StringComparison.Ordinal) ? "hair_back" : "face", node.SkeletonAnimation!.Skeleton!.FindSlot("face")!.AttachmentName);
        // The node remembers the name that was asked for, not the variant played. Turning later
        // relies on this to find the right variant again.
        Assert.Equal(asked, node.currenAnimation);
    }

    [Fact]
    public void TurningReplaysTheCurrentAnimationOnlyWhenTheSignChanges()
    {
        var node = world.Node();
        node.UpdateAnimation("walk");
        world.City.Engine.RunFor(0.5f);
        // The track entry is kept to detect a restart: replaying an animation, even the same one,
        // would put a different entry on track 0.
        var entry = node.FrontSkeleton!.Renderer.AnimationState!.GetCurrent(0)!;
        // The node starts at -1, so -0.3 has the same sign and nothing restarts. The change to 0.3
        // below crosses zero and switches to "walk_back".
        node.SetYDirection(-0.3f);
        Assert.Same(entry, node.FrontSkeleton.Renderer.AnimationState!.GetCurrent(0));
        node.SetYDirection(0.3f);
        Assert.Equal("walk_back", Playing(node.FrontSkeleton));
        node.SetYDirection(-1f);
        Assert.Equal("walk", Playing(node.FrontSkeleton));
    }

    [Fact]
    public void SetXDirectionZeroFacesRight()
    {
        var state = new CharacterState { Id = NodeWorld.CHARACTER, XDirection = -1f };
        var node = world.Node(state);
        // Zero counts as right, so the character is never left with a scale of 0. Other values are
        // reduced to their sign: -5 is stored as -1.
        node.SetXDirection(0f);
        Assert.Equal(1f, state.XDirection);
        Assert.Equal(1f, node.SkeletonAnimation!.Transform.LocalScale.X);
        node.SetXDirection(-5f);
        Assert.Equal(-1f, state.XDirection);
        Assert.Equal(-1f, node.SkeletonAnimation.Transform.LocalScale.X);
    }

    [Fact]
    public void TheAuxiliarySkeletonLivesOnlyWhileAnAnimationOfAnotherFilePlays()
    {
        var node = world.Node();
        // This is the same entry the world loaded for its animation. Its usage count follows
        // living copies and not loads, so it reads 1 while the node plays "hammering" and 0 after
        // the copy is released.
        var tools = SpineSkeletonLoader.Shared.LoadSkeleton("work_tools", SkeletonType.Plain)!;

        node.UpdateAnimation(NodeWorld.OWN_FILE_ANIMATION);
        Assert.Null(node.AuxiliarySkeleton);
        Assert.False(node.RendererHidden);
        Assert.Equal("bored", Playing(node.FrontSkeleton));

        node.UpdateAnimation(NodeWorld.OTHER_FILE_ANIMATION);
        // While the other file plays, the character's own skeleton is both hidden and disabled, so
        // the two are not seen together.
        Assert.True(node.RendererHidden);
        Assert.False(node.SkeletonAnimation!.Enabled);
        Assert.Equal("hammering", Playing(node.AuxiliarySkeleton));
        Assert.Equal(1, tools.UsageCount);
        Assert.Equal(new Vector3(0.5f, 0.25f, 0f), node.AuxiliarySkeleton!.SkeletonGO.Transform.LocalPosition);

        // The same animation again keeps the same copy.
        var aux = node.AuxiliarySkeleton;
        node.UpdateAnimation(NodeWorld.OTHER_FILE_ANIMATION);
        Assert.Same(aux, node.AuxiliarySkeleton);

        node.UpdateAnimation("idle");
        Assert.Null(node.AuxiliarySkeleton);
        Assert.True(aux.IsReleased);
        Assert.Equal(0, tools.UsageCount);
        Assert.False(node.RendererHidden);
        Assert.True(node.SkeletonAnimation.Enabled);
        // The offset belonged to the other file's copy and must not remain on the character's own
        // skeleton.
        Assert.Equal(Vector3.Zero, node.FrontSkeleton!.SkeletonGO.Transform.LocalPosition);
    }

    [Fact]
    public void AnUnknownAnimationIdKeepsTheCurrentAnimation()
    {
        var node = world.Node();
        node.UpdateAnimation("talk");
        // No animation has the id 4242. The node logs the miss and leaves "talk" running, so a bad
        // id does not freeze or blank the character.
        node.UpdateAnimation(4242);
        Assert.Contains(world.City.Log.Lines, l => l.Contains("Animation not found id=4242", StringComparison.Ordinal));
        Assert.Equal("talk", Playing(node.FrontSkeleton));
    }

    [Fact]
    public void AnAnimationWhoseSkeletonFileCannotBeReadPlaysOnTheCharacter()
    {
        var node = world.Node();
        // The animation's own file fails to load, so its name, "talk", is played on the
        // character's skeleton instead. That works here because "mira" has an animation of that
        // name.
        node.UpdateAnimation(NodeWorld.BROKEN_FILE_ANIMATION);
        Assert.False(node.RendererHidden);
        Assert.Null(node.AuxiliarySkeleton);
        Assert.Equal("talk", Playing(node.FrontSkeleton));
        Assert.Contains(world.City.Log.Lines, l => l.Contains("cannot be loaded; playing it on the character's own skeleton", StringComparison.Ordinal));
    }

    /// <summary>The quest state, telling which mission it was shown with.</summary>
    private sealed class RecordedMissionState : TooltipHasMissionState, ITooltipState
    {
        public List<int> Shown { get; } = [];

        /// <summary>
        /// The class lists ITooltipState again, so a call through the interface lands here although
        /// the base class already implements it. It records the id and then shows the mission, so
        /// the bubble still changes as the tests expect.
        /// </summary>
        void ITooltipState.Set(TooltipDisplay tooltip, int missionId)
        {
            Shown.Add(missionId);
            tooltip.ShowNarrativeMission(missionId);
        }
    }

    /// <summary>
    /// Gives the node's tooltip two icons to choose between and returns them, so a test can tell by
    /// reference which one is current. Call it before adding states, since those switch the icons.
    /// </summary>
    private static (TooltipIcon Completed, TooltipIcon Quest) GiveIcons(CharacterElementNode node)
    {
        var completed = new GameObject("Completed icon").AddComponent<TooltipIcon>();
        var quest = new GameObject("Quest icon").AddComponent<TooltipIcon>();
        node._tooltip!._tooltipData = new TooltipDisplayData { Completed = completed, Quest = quest };
        return (completed, quest);
    }

    [Fact]
    public void TooltipStatesShowTheMostImportantFirst()
    {
        var node = world.Node();
        var (completed, quest) = GiveIcons(node);
        var bubble = node._tooltip!;
        node.AddTooltipState(new TooltipGenericMissionToCollectState(), 0);
        Assert.Same(completed, bubble.CurrentIcon);

        var mission = new RecordedMissionState();
        // The collect state outranks this one, so the mission state is stored but not shown: Set
        // is not called and Shown stays empty.
        node.AddTooltipState(mission, 12);
        Assert.Same(completed, bubble.CurrentIcon);
        Assert.IsType<TooltipGenericMissionToCollectState>(node.TooltipStates[0]);
        Assert.Empty(mission.Shown);

        // RecordedMissionState derives from this type, so the node already holds a state of this
        // kind and the list stays at two. The earlier instance is the one kept, as its recording
        // below shows.
        node.AddTooltipState(new TooltipHasMissionState(), 13);
        Assert.Equal(2, node.TooltipStates.Count);

        // The quest bubble comes back without a mission icon.
        node.RemoveTooltipState<TooltipGenericMissionToCollectState>();
        Assert.Same(quest, bubble.CurrentIcon);
        // Mission 12 was given when the state was added, but it is not remembered: a state that
        // returns to the bubble is set with 0.
        Assert.Equal([0], mission.Shown);
        Assert.False(node.ContainsTooltipType<TooltipGenericMissionToCollectState>());

        // Removal by the base type also takes out the derived RecordedMissionState, which leaves
        // the list empty and the bubble without an icon.
        node.RemoveTooltipState<TooltipHasMissionState>();
        Assert.Null(bubble.CurrentIcon);
        Assert.Empty(node.TooltipStates);
    }

    [Fact]
    public void AMoreImportantStateTakesTheBubbleAndALesserOneWaits()
    {
        var node = world.Node();
        var (completed, quest) = GiveIcons(node);
        var bubble = node._tooltip!;
        var mission = new RecordedMissionState();
        // The reverse order of the previous test: the mission state comes first, finds the bubble
        // free and is shown at once with its own id, 12.
        node.AddTooltipState(mission, 12);
        Assert.Same(quest, bubble.CurrentIcon);
        Assert.Equal([12], mission.Shown);
        node.AddTooltipState(new TooltipGenericMissionToCollectState(), 0);
        Assert.Same(completed, bubble.CurrentIcon);

        // Removing the one underneath leaves the bubble alone.
        node.RemoveTooltipState<TooltipHasMissionState>();
        Assert.Same(completed, bubble.CurrentIcon);
        Assert.Single(node.TooltipStates);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetWorldPositionWritesTheCellAndAnnouncesItUnlessSilent(bool silent)
    {
        var state = new CharacterState { Id = NodeWorld.CHARACTER };
        var node = world.Node(state);
        var heard = new List<Vector3>();
        void Heard(int id, Vector3 p) => heard.Add(p);
        // The centre outlives the test, so the observer is removed in the finally block even when
        // an assertion fails.
        NotificationCenter.For<OnCharacterTeleportedEvent>().AddObserverFor(NodeWorld.CHARACTER, Heard);
        try
        {
            // The centre of cell (7, 3) in world units. The node has to turn it back into cell
            // coordinates for the state, and it does so whether or not the move is silent.
            var target = world.Map.GetCellPosition(7, 3, CellEdgeType.Center);
            node.SetWorldPosition(target, silent);
            Assert.Equal((7, 3), (state.CellPositionX, state.CellPositionY));
            Assert.Equal(target, node.Transform.Position);
            // Silent suppresses the announcement alone. Otherwise exactly one event is heard,
            // carrying the position that was passed in.
            Assert.Equal(silent ? [] : [target], heard);
        }
        finally
        {
            NotificationCenter.For<OnCharacterTeleportedEvent>().RemoveObserverFor(NodeWorld.CHARACTER, Heard);
        }
    }

    [Fact]
    public void TheTapFollowsTheCharacterAndAnnouncesIt()
    {
        var node = world.Node();
        // The node is not handed this component, so it must exist before OnClick, which sets the
        // followed character on it.
        var input = new GameObject("Input").AddComponent<GameInput>();
        var taps = new List<int>();
        NotificationCenter.For<EventCharacterClicked>().AddObserverFor(NodeWorld.CHARACTER, taps.Add);
        try
        {
            node.OnClick();
            Assert.Equal([NodeWorld.CHARACTER], taps);
            Assert.Equal(NodeWorld.CHARACTER, input.FollowedCharacterId);
            Assert.False(node.CanBeMoved());
            Assert.False(node.TryToOpenCurrentStateContextMenu());
        }
        finally
        {
            // Writing taps.Add again creates a new delegate, but delegates with the same target
            // and method compare equal, so it matches the one registered above.
            NotificationCenter.For<EventCharacterClicked>().RemoveObserverFor(NodeWorld.CHARACTER, taps.Add);
        }
    }

    [Fact]
    public void ACopyForAnAnimationOfAnotherFileIsUndressedAndTheNodesCopyWearsTheSkin()
    {
        var state = new CharacterState { Id = NodeWorld.CHARACTER, SkinId = 7001 };
        var node = world.Node(state);
        // Taken as a baseline, because the node's own skeleton already counts as a use of the
        // entry.
        var used = node.FrontSkeleton!.Entry.UsageCount;
        var copy = node.GetSpineSkeletonCopy()!;
        Assert.Equal(used + 1, node.FrontSkeleton.Entry.UsageCount);
        Assert.Equal("summer", copy.CurrentSkinName);
        // The copy comes without a parent. The caller has to place it and, as below, release it;
        // until then it counts as a use of the entry.
        Assert.Null(copy.Parent);
        Assert.Equal(node.FrontSkeleton!.SortingGroup!.SortingOrder, copy.SortingGroup!.SortingOrder);
        var work = (SpineAnimationData)world.City.Catalogue.GetAnimationData(NodeWorld.OTHER_FILE_ANIMATION)!;
        var tools = node.GetSpineSkeletonCopyForAnimation(work)!;
        Assert.Equal("work_tools", tools.Entry.Identifier);
        // The character wears "summer", but the skin is not carried over to a skeleton from
        // another file, which stays in "default".
        Assert.Equal("default", tools.CurrentSkinName);
        copy.Release();
        tools.Release();
        Assert.Equal(used, node.FrontSkeleton.Entry.UsageCount);
    }

    [Fact]
    public void TheNodeFadesBothSkeletons()
    {
        var node = world.Node();
        node.SetSpriteVisibilityInTime(0.5f, 1f);
        // Runs slightly past the one-second fade, so the end value is reached and not just
        // approached.
        world.City.Engine.RunFor(1.1f);
        Assert.Equal(0.5f, node.SkeletonAnimation!.Alpha, 3);

        node.UpdateAnimation(NodeWorld.OTHER_FILE_ANIMATION);
        node.SetSpriteVisibilityInTime(0f, 1f);
        world.City.Engine.RunFor(0.5f);
        // Halfway through the fade the other file's copy is partly transparent, which shows that
        // the fade reaches the auxiliary skeleton as well as the character's own.
        Assert.InRange(node.AuxiliarySkeleton!.Alpha, 0.3f, 0.7f);

        // A new fade replaces the running one.
        node.SetSpriteVisibilityInTime(1f, 0f);
        world.City.Engine.Step();
        Assert.Equal(1f, node.AuxiliarySkeleton.Alpha);
        Assert.Equal(1f, node.GetFinalTransparency());
    }
}

public sealed class BrokenCharacterNodeTests
{
    /// <summary>
    /// Two ways to fail: the file is named but cannot be parsed, or no file is named while the
    /// definition claims to have a skeleton. Both must end in the same state, with the sprite
    /// visible, no animations and the behaviour controller not running; the error messages differ.
    /// </summary>
    [Theory]
    [InlineData("broken", true)]
    [InlineData("mira", false)]
    public void ACharacterWhoseSkeletonCannotBeBuiltKeepsItsSpriteAndNeverStarts(string skeleton, bool withFile)
    {
        // Built inside the test because its arguments change from row to row.
        using var world = new NodeWorld(skeleton, withFile);
        if (!withFile)
        {
            // A definition that says it has a skeleton but names no file.
            world.Definition.HasSpineAnimation = true;
        }

        var node = world.Node();
        Assert.True(node.SkeletonDoesntWork);
        Assert.False(node.hasAnimations);
        Assert.True(node.GameObject.Transform.Find("Sprite")!.GameObject.ActiveSelf);
        Assert.False(node.GetComponent<CharacterBehaviourController>()!.IsRunning);
        var errors = world.City.Log.Errors;
        if (withFile)
        {
            Assert.Contains(errors, e => e.Contains("Skeleton with character id=6001 doesn't work", StringComparison.Ordinal));
        }
        else
        {
            Assert.Contains(errors, e => e.Contains("CharacterElementNode - Failed to prepare Skeleton for character 6001", StringComparison.Ordinal));
            Assert.Contains(errors, e => e.Contains("Skeleton entry with character id=6001 doesn't work", StringComparison.Ordinal));
        }

        // Without a working skeleton the request is dropped before the name is stored, so the
        // current animation stays empty.
        node.UpdateAnimation("walk");
        Assert.Empty(node.currenAnimation);
    }
}

public sealed class CharacterAnimationsSorterTests : IDisposable
{
    private readonly NodeWorld world = new();
    private readonly CharacterElementNode node;
    private readonly CharacterAnimationsSorter sorter;

    public CharacterAnimationsSorterTests()
    {
        // The sorter is given character ids and not nodes, so the node is created through the map,
        // where it can be found by its id. A character without a node gets no copy.
        node = world.Map.CreateNewElement(new CharacterState { Id = NodeWorld.CHARACTER, CellPositionX = 3, CellPositionY = 3 });
        var building = new GameObject("Building");
        sorter = building.AddComponent<CharacterAnimationsSorter>();
        // The two parents decide whether a copy is drawn in front of or behind the building. They
        // are assigned by hand here, before the first animation is added.
        sorter._animationsAbove = new GameObject("Above", building.Transform);
        sorter._animationsBelow = new GameObject("Below", building.Transform);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Looked up on each use, so it fails once the character's entry has been removed. Tests that
    /// check a copy after removal store it in a local first.
    /// </summary>
    private SkeletonAnimationVM Copy => sorter.CharacterAnimations[NodeWorld.CHARACTER].Skeleton;

    [Fact]
    public void ASecondAnimationReusesTheCopyAndPlacesItAgain()
    {
        ((SpineAnimationData)world.City.Catalogue.GetAnimationData(NodeWorld.OTHER_FILE_ANIMATION)!).AboveBuilding = true;
        // The character faces left, yet the copy's X scale is expected to stay positive: its
        // placement follows the building and not the character's direction.
        node.SetXDirection(-1f);
        sorter.AddCharacterAnimation(NodeWorld.CHARACTER, NodeWorld.OTHER_FILE_ANIMATION);
        var copy = Copy;
        Assert.Equal("hammering", copy.CurrentAnimationName);
        Assert.Same(sorter._animationsAbove!.Transform, copy.Parent);
        // A copy made by the node has a sorting group of its own. Here it is gone, so the copy's
        // order follows from the parent it hangs under.
        Assert.Null(copy.SortingGroup);
        Assert.Equal(new Vector3(0.5f, 0.25f, 0f), copy.SkeletonGO.Transform.LocalPosition);
        Assert.True(copy.SkeletonGO.Transform.LocalScale.X > 0f);

        // Uses the same skeleton file, so the copy can be kept, but AboveBuilding is not set and
        // the offset differs. The copy therefore moves to the lower parent and to (-1, 0) instead
        // of keeping its first placement.
        world.City.Catalogue.AddAnimationData(new SpineAnimationData { ElementId = 9004, AnimationName = "hammering", AnimationOffset = new Vector2(-1f, 0f), SkeletonFile = SpineSkeletonLoader.Shared.LoadSkeleton("work_tools", SkeletonType.Plain) });
        sorter.AddCharacterAnimation(NodeWorld.CHARACTER, 9004);
        Assert.Same(copy, Copy);
        Assert.Same(sorter._animationsBelow!.Transform, copy.Parent);
        Assert.Equal(new Vector3(-1f, 0f, 0f), copy.SkeletonGO.Transform.LocalPosition);

        sorter.RemoveCharacterAnimation(NodeWorld.CHARACTER);
        Assert.Empty(sorter.CharacterAnimations);
        Assert.True(copy.IsReleased);
    }

    [Fact]
    public void CopiesFadeOutWhileAnEditorIsOpenAndDuringTheirCharactersDialogue()
    {
        sorter.AddCharacterAnimation(NodeWorld.CHARACTER, NodeWorld.OTHER_FILE_ANIMATION);
        world.City.Engine.RunFor(0.3f);
        Assert.Equal(1f, Copy.Alpha);

        Velmor.Core.GameEvents.TriggerOnGridEditorMode(true);
        // After 0.1 s the copy is about half faded, and after 0.25 s in total it is fully hidden.
        // Closing the editor brings it back in the same way.
        world.City.Engine.RunFor(0.1f);
        Assert.InRange(Copy.Alpha, 0.3f, 0.7f);
        world.City.Engine.RunFor(0.15f);
        Assert.Equal(0f, Copy.Alpha);
        Velmor.Core.GameEvents.TriggerOnGridEditorMode(false);
        world.City.Engine.RunFor(0.25f);
        Assert.Equal(1f, Copy.Alpha);

        // The broadcast is addressed by character id, so a dialogue hides the copy of the
        // character who is speaking.
        NotificationCenter.For<Velmor.NarrativeMissions.EventDialogue>().Broadcast(NodeWorld.CHARACTER, Velmor.NarrativeMissions.DialogueState.STARTED);
        world.City.Engine.RunFor(0.25f);
        Assert.Equal(0f, Copy.Alpha);

        // Once the copy is gone the building stops listening to the character's dialogue.
        sorter.RemoveCharacterAnimation(NodeWorld.CHARACTER);
        NotificationCenter.For<Velmor.NarrativeMissions.EventDialogue>().Broadcast(NodeWorld.CHARACTER, Velmor.NarrativeMissions.DialogueState.ENDED);
        Assert.Empty(sorter.CharacterAnimations);
    }

    [Fact]
    public void TheBuildingOnTheSameObjectForwardsItsCallsToTheSorter()
    {
        var building = new GameObject("Workshop");
        // The element is added before the sorter, so a search made just when the element wakes
        // would find nothing. The call below must still reach the sorter.
        var element = building.AddComponent<GridElement>();
        var own = building.AddComponent<CharacterAnimationsSorter>();
        element.AddCharacterAnimation(NodeWorld.CHARACTER, NodeWorld.OTHER_FILE_ANIMATION);
        Assert.True(own.CharacterAnimations.ContainsKey(NodeWorld.CHARACTER));
        element.RemoveCharacterAnimation(NodeWorld.CHARACTER);
        Assert.Empty(own.CharacterAnimations);
    }

    [Fact]
    public void TheBuildingFindsASorterAmongItsChildrenWhenItWakes()
    {
        var building = new GameObject("Workshop");
        var child = new GameObject("Animations", building.Transform);
        // Here the sorter is on a child and exists before the element is added, because the
        // element looks through its children as it wakes.
        var own = child.AddComponent<CharacterAnimationsSorter>();
        var element = building.AddComponent<GridElement>();

        Assert.Same(own, element._characterAnimationsSorter);
        element.AddCharacterAnimation(NodeWorld.CHARACTER, NodeWorld.OTHER_FILE_ANIMATION);
        Assert.True(own.CharacterAnimations.ContainsKey(NodeWorld.CHARACTER));
        element.RemoveCharacterAnimation(NodeWorld.CHARACTER);
        Assert.Empty(own.CharacterAnimations);
    }

    [Fact]
    public void AnAnimationWithoutItsOwnFileHidesTheCopyAndWithoutANodeNothingShows()
    {
        sorter.AddCharacterAnimation(NodeWorld.CHARACTER, NodeWorld.OTHER_FILE_ANIMATION);
        // This animation names no skeleton file, so there is nothing for the sorter to show. The
        // entry stays in the collection with its object switched off, which is why Copy can still
        // be read below.
        world.City.Catalogue.AddAnimationData(new SpineAnimationData { ElementId = 9005, AnimationName = "idle" });
        sorter.AddCharacterAnimation(NodeWorld.CHARACTER, 9005);
        Assert.False(Copy.SkeletonGO.ActiveSelf);

        // No node exists for 6999, so no copy can be made and no empty entry is left behind.
        sorter.AddCharacterAnimation(6999, NodeWorld.OTHER_FILE_ANIMATION);
        Assert.False(sorter.CharacterAnimations.ContainsKey(6999));
    }
}
