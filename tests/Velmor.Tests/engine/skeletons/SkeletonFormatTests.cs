/*
 * Tests how atlas text and skeleton JSON are read: older and newer notations, placement of
 * pictures, and the handling of broken or unsupported input. Most tests parse small inline
 * documents with TextureAtlas.Parse and SkeletonJson.Read and check the resulting data directly or
 * through a posed skeleton. Those two throw SkeletonDataException on bad input, while
 * SkeletonDataAsset turns the failure into a null result, an Error text and a log entry. The atlas
 * is parsed before the skeleton, since attachments look up their regions in it.
 */
using System.Numerics;
using Velmor.Engine;
using Velmor.Engine.Skeletons;

namespace Velmor.Tests.Engine.Skeletons;

public sealed class SkeletonFormatTests : IDisposable
{
    private readonly TestEngine engine = TestEngine.Start();

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Both regions are 16 by 8, but the turned one is stored on its side and so covers 8 by 16
    /// pixels of the page, from x 32 to 40 and y 0 to 16. The text begins with an empty line, which
    /// the parser has to skip before the page name.
    /// </summary>
    private const string Atlas = """

        page.png
        size: 64,32
        format: RGBA8888
        filter: Linear,Linear
        repeat: none
        box
          rotate: false
          xy: 0, 0
          size: 16, 8
          orig: 16, 8
          offset: 0, 0
          index: -1
        turned
          rotate: true
          xy: 32, 0
          size: 16, 8
          orig: 16, 8
          offset: 0, 0
          index: -1
        """;

    /// <summary>
    /// A bone 10 to the right of the root carries a 16 by 8 box centred on it and turns from 0 to
    /// 90 degrees within one second. The attachment has no path, so its own name, box, selects the
    /// region.
    /// </summary>
    private const string Minimal = """
        {"skeleton":{"spine":"3.8.99"},
         "bones":[{"name":"root"},{"name":"arm","parent":"root","x":10}],
         "slots":[{"name":"s","bone":"arm","attachment":"box"}],
         "skins":[{"name":"default","attachments":{"s":{"box":{"width":16,"height":8}}}}],
         "animations":{"a":{"bones":{"arm":{"rotate":[{"time":0,"angle":0},{"time":1,"angle":90}]}}}}}
        """;

    /// <summary>
    /// The page loader ignores the name it is given and returns a texture of the size the atlas
    /// states, so no image file is needed.
    /// </summary>
    private static TextureAtlas ParseAtlas() => TextureAtlas.Parse(Atlas, _ => new Texture2D(64, 32, "page"));

    [Fact]
    public void AtlasRegionsMapToPageCoordinatesIncludingTurnedOnes()
    {
        var atlas = ParseAtlas();
        var box = atlas.FindRegion("box")!;
        Assert.Equal((0, 0, 16, 8, false), (box.X, box.Y, box.Width, box.Height, box.Rotated));
        var turned = atlas.FindRegion("turned")!;
        Assert.True(turned.Rotated);
        Assert.Equal((8, 16), (turned.PackedWidth, turned.PackedHeight));

        // The replacement adds a path, so the attachment is still found under the name box while
        // its picture comes from the turned region.
        var data = SkeletonJson.Read(Minimal.Replace("\"box\":{\"width\"", "\"box\":{\"path\":\"turned\",\"width\""), atlas);
        var a = data.DefaultSkin!.GetAttachment(0, "box")!;
        // The picture's top left (last corner) lies at the packed area's top right, its bottom left at the top left.
        var uv = a.Uvs;
        // The corners are stored as x and y pairs, starting at the bottom left and ending at the
        // top left. The packed area starts at x 32 and is 8 wide and 16 high, so the last corner
        // lands at (40, 0), the first at (32, 0) and the second at (32, 16), each divided by the
        // page size of 64 by 32.
        Assert.Equal(new Vector2(40f / 64f, 0f), new Vector2(uv[6], uv[7]));
        Assert.Equal(new Vector2(32f / 64f, 0f), new Vector2(uv[0], uv[1]));
        Assert.Equal(new Vector2(32f / 64f, 16f / 32f), new Vector2(uv[2], uv[3]));
    }

    [Fact]
    public void TheNewerAtlasFormWithBoundsReadsAlike()
    {
        // Here bounds holds x, y, width and height in one line, and offsets holds the two offsets
        // followed by the original size. The lines are not indented, so a region's properties
        // cannot be recognised by their leading spaces.
        var atlas = TextureAtlas.Parse("page.png\nsize:64,32\nfilter:Linear,Linear\nbox\nbounds:2,4,16,8\noffsets:1,1,18,10\n");
        var box = atlas.FindRegion("box")!;
        Assert.Equal((2, 4, 16, 8), (box.X, box.Y, box.Width, box.Height));
        Assert.Equal((18, 10, 1f, 1f), (box.OriginalWidth, box.OriginalHeight, box.OffsetX, box.OffsetY));
    }

    [Fact]
    public void ARegionSitsOnItsBoneAndTurnsWithIt()
    {
        var data = SkeletonJson.Read(Minimal, ParseAtlas());
        var skeleton = new Skeleton(data);
        var state = new SkeletonAnimationState(data);
        state.SetAnimation(0, "a", false);
        // One second is exactly the last key of an animation that does not loop, so the arm is
        // held at the full 90 degrees.
        state.Update(1f);
        state.Apply(skeleton);
        skeleton.UpdateWorldTransform();
        var slot = skeleton.Slots[0];
        // Offsets are corner positions in the bone's own space and do not change as it moves. A
        // quarter turn takes (x, y) to (-y, x), so (-8, -4) becomes (4, -8), and the bone's 10 is
        // added to reach (14, -8).
        var o = slot.Attachment!.Offsets;
        // The box's bottom-left corner (-8, -4) turned a quarter: (4, -8), on the bone at (10, 0).
        var (x, y) = slot.Bone.LocalToWorld(o[0], o[1]);
        Assert.Equal(14f, x, 3);
        Assert.Equal(-8f, y, 3);
    }

    [Fact]
    public void NewerFilesWithValueKeysOmittedTimesAndPerValueCurvesRead()
    {
        const string json = """
            {"skeleton":{"spine":"4.1.20"},
             "bones":[{"name":"root"},{"name":"b","parent":"root"}],
             "skins":[{"name":"default"}],
             "animations":{"a":{"bones":{"b":{
                "rotate":[{"value":0,"curve":[0.5,0,0.5,10]},{"time":1,"value":10}],
                "translate":[{"x":0,"y":0},{"time":2,"x":4,"y":8,"curve":"stepped"}]}}}}}
            """;
        var data = SkeletonJson.Read(json, null);
        var rotate = (BoneTimeline)data.Animations[0].Timelines[0];
        // The first key gives no time, which must read as 0.
        Assert.Equal(0f, rotate.Times[0]);
        // Control points (0.5 s, 0) and (0.5 s, 10): an ease in and out, half way at half time.
        Assert.Equal(5f, rotate.Sample(0.5f), 2);
        // A straight line would give 2.5 at a quarter of the time, so a lower value shows that the
        // curve is used.
        Assert.True(rotate.Sample(0.25f) < 2.5f);
        var translate = (BoneTimeline)data.Animations[0].Timelines[1];
        // The second argument picks the value within the key, 0 for x and 1 for y. The stepped
        // curve stands on the last key and has nothing after it to affect, so x still runs evenly
        // from 0 to 4 and is 2 at half time.
        Assert.Equal(2f, translate.Sample(1f, 0), 3);
        Assert.Equal(8f, translate.Sample(2f, 1), 3);
        // The duration is the latest key of any timeline, here the translation's 2 s and not the
        // rotation's 1 s.
        Assert.Equal(2f, data.Animations[0].Duration);
    }

    [Fact]
    public void TheOlderSkinObjectFormAndSlotColourKeysRead()
    {
        const string json = """
            {"bones":[{"name":"root"}],
             "slots":[{"name":"s","bone":"root","color":"ff000080"}],
             "skins":{"default":{"s":{"box":{"width":16,"height":8}}},"red":{}},
             "animations":{"glow":{"slots":{"s":{"color":[{"time":0,"color":"ffffffff"},{"time":1,"color":"00000000"}]}}}}}
            """;
        var data = SkeletonJson.Read(json, ParseAtlas());
        Assert.Equal(["default", "red"], data.Skins.Select(s => s.Name));
        // The hex digits 80 are 128, so alpha is 128/255 and not quite one half.
        Assert.Equal(new Color(1f, 0f, 0f, 128 / 255f), data.Slots[0].Color);
        var skeleton = new Skeleton(data);
        // The animation is applied directly, without a state. The slot's own green is 0, so a
        // result of 0.5 shows that colour keys replace the setup colour and are not multiplied
        // with it.
        data.Animations[0].Apply(skeleton, 0.5f);
        Assert.Equal(0.5f, skeleton.Slots[0].Color.G, 3);
    }

    /// <summary>
    /// Pairs a faulty file with a piece of the message it must cause. Each document is correct up
    /// to the one fault being tested, so that the reader reaches that fault and does not stop at an
    /// earlier one.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "{", "not a JSON document" },
        { "[]", "not a JSON object" },
        { "{\"bones\":[]}", "no bones" },
        { "{\"bones\":[{\"name\":\"root\"},{\"name\":\"a\",\"parent\":\"nope\"}]}", "parent 'nope'" },
        { "{\"bones\":[{\"name\":\"root\"},{\"name\":\"a\"}]}", "only the first bone" },
        { "{\"bones\":[{\"name\":\"root\"}],\"slots\":[{\"name\":\"s\",\"bone\":\"x\"}]}", "no bone 'x'" },
        { "{\"bones\":[{\"name\":\"root\"}],\"slots\":[{\"name\":\"s\",\"bone\":\"root\",\"color\":\"red\"}]}", "not rrggbbaa" },
        { "{\"bones\":[{\"name\":\"root\"}],\"slots\":[{\"name\":\"s\",\"bone\":\"root\"}],\"skins\":[{\"name\":\"default\",\"attachments\":{\"s\":{\"x\":{\"path\":\"missing\"}}}}]}", "no region 'missing'" },
        { "{\"bones\":[{\"name\":\"root\",\"x\":\"far\"}]}", "finite number" },
        { "{\"bones\":[{\"name\":\"root\"}],\"animations\":{\"a\":{\"bones\":{\"root\":{\"rotate\":[{\"time\":1},{\"time\":0.5}]}}}}}", "must not go back" },
        { "{\"bones\":[{\"name\":\"root\"}],\"animations\":{\"a\":{\"bones\":{\"ghost\":{}}}}}", "no bone 'ghost'" },
        { "{\"bones\":[{\"name\":\"root\"}],\"animations\":{\"a\":{\"events\":[{\"time\":0,\"name\":\"boom\"}]}}}", "no event 'boom'" },
    };

    /// <summary>
    /// Runs each broken file along both routes. Reading it directly must throw with the reason,
    /// while the same text inside an asset must leave the renderer invalid, without a skeleton and
    /// without drawing, and must not throw into the frame loop.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void ABrokenSkeletonIsLoggedOnceAndItsRendererDrawsNothing(string json, string reason)
    {
        var ex = Assert.Throws<SkeletonDataException>(() => SkeletonJson.Read(json, ParseAtlas()));
        Assert.Contains(reason, ex.Message);

        var asset = new SkeletonDataAsset("broken", json, Atlas, _ => new Texture2D(64, 32, "page"));
        new GameObject("camera").AddComponent<Camera>();
        var anim = new GameObject("shown").AddComponent<SkeletonAnimation>();
        anim.SkeletonDataAsset = asset;
        anim.AnimationName = "walk";
        // Several frames are run so that an asset which tried again on every frame would log more
        // than the single line allowed below.
        engine.RunFor(0.2f, 10);

        Assert.False(anim.Valid);
        Assert.Null(anim.Skeleton);
        Assert.Contains(reason, asset.Error);
        Assert.Single(engine.Log.Lines, l => l.Message.StartsWith("Skeleton 'broken' could not be read", StringComparison.Ordinal));
        Assert.DoesNotContain(engine.Backend.LastFrame, c => c.Kind == DrawKind.Triangles);
    }

    [Fact]
    public void MissingFilesAndPagesAreReportedClearly()
    {
        var missing = SkeletonDataAsset.FromResources("Skeletons/nobody");
        Assert.Null(missing.GetSkeletonData());
        Assert.Contains("missing", missing.Error);

        // A missing page is less serious than a missing skeleton: the loader returns null, a
        // message is logged and the data is still usable.
        var noPage = new SkeletonDataAsset("pageless", Minimal, Atlas, _ => null);
        Assert.NotNull(noPage.GetSkeletonData()); // the skeleton still animates, its pictures are not drawn
        Assert.True(engine.Log.Contains("atlas page 'page.png' is missing"));

        // The first text gives neither the page nor the region a size, and the second has a letter
        // where a number belongs. Both must throw and not fall back to zero.
        Assert.Throws<SkeletonDataException>(() => TextureAtlas.Parse("page.png\nbox\n  xy: 0, 0\n"));
        Assert.Throws<SkeletonDataException>(() => TextureAtlas.Parse("page.png\nsize: 8,8\nbox\n  xy: a, 0\n  size: 2, 2\n"));
    }

    [Fact]
    public void UnsupportedPartsAreLeftOutWithAWarning()
    {
        const string json = """
            {"bones":[{"name":"root"}],"ik":[{"name":"leg"}],
             "slots":[{"name":"s","bone":"root"}],
             "skins":[{"name":"default","attachments":{"s":{"m":{"type":"mesh"}}}}]}
            """;
        // Features that cannot be played are dropped and the rest is kept, so the default skin
        // exists but is empty. One read must report both the constraint and the mesh.
        var data = SkeletonJson.Read(json, ParseAtlas(), name: "odd");
        Assert.Equal(0, data.DefaultSkin!.AttachmentCount);
        Assert.True(engine.Log.Contains("constraints (ik) are not supported"));
        Assert.True(engine.Log.Contains("type 'mesh' is not supported"));
    }
}
