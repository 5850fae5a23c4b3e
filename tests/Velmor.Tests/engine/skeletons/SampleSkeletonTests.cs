/*
 * Checks that the villager skeleton loads from packaged resources and plays, draws and fades with
 * the values it was authored with, and that the committed resource files match what the content
 * tool builds. Pose tests go through Play, which advances an animation state once, applies it to a
 * skeleton and reads the bones and slots back. Drawing tests put a renderer component on a game
 * object, step the shared test engine and inspect the triangle commands of the last frame. The
 * engine must be running before resources are read, and a frame must be stepped before its draw
 * commands can be checked.
 */
using System.Numerics;
using Velmor.Engine;
using Velmor.Engine.Skeletons;
using Velmor.Tests.Data;

namespace Velmor.Tests.Engine.Skeletons;

/// <summary>The sample villager the content tool writes, read back through the packaged resources.</summary>
public sealed class SampleSkeletonTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case gets its own
    /// engine, log and last frame, and Dispose ends it. The content path is what lets FromResources
    /// find the villager, and the 800 by 600 screen fixes the pixel numbers used in the drawing
    /// tests.
    /// </summary>
    private readonly TestEngine engine = TestEngine.Start(contentPath: DataFixture.ContentFolder, screenWidth: 800, screenHeight: 600);

    public void Dispose() => engine.Dispose();

    /// <summary>The villager at its authored pixel size (scale 1), so bone values read as in the file.</summary>
    private static SkeletonData Villager() => SkeletonDataAsset.FromResources("Skeletons/villager", scale: 1f).GetSkeletonData()!;

    /// <summary>
    /// Poses a fresh skeleton at one moment of an animation. The order matters: Update moves the
    /// track's time, Apply writes the sampled values into the local bones and slots, and
    /// UpdateWorldTransform then derives the world values from them. Without the last call the
    /// WorldX, WorldY and WorldRotationX checks would not see the new pose. The time is covered in
    /// a single Update, so a value above the duration also tests looping or holding.
    /// </summary>
    private static (Skeleton, SkeletonAnimationState) Play(string animation, bool loop, float seconds)
    {
        var data = Villager();
        var skeleton = new Skeleton(data);
        var state = new SkeletonAnimationState(data);
        state.SetAnimation(0, animation, loop);
        state.Update(seconds);
        state.Apply(skeleton);
        skeleton.UpdateWorldTransform();
        return (skeleton, state);
    }

    [Fact]
    public void TheSampleHasItsBonesSkinsAnimationsAndAPage()
    {
        // No scale is passed here, unlike in Villager, so this covers the default one: the hip
        // authored at 40 pixels comes out as 0.4 units.
        var asset = SkeletonDataAsset.FromResources("Skeletons/villager");
        var data = asset.GetSkeletonData();
        Assert.NotNull(data);
        Assert.Null(asset.Error);
        // Skins are compared in file order, while the event names are sorted first because they
        // are dictionary keys and their order should not matter.
        Assert.Equal(["default", "farmer", "baker"], data.Skins.Select(s => s.Name));
        Assert.Equal(new Dictionary<string, float> { ["idle"] = 2f, ["walk"] = 0.8f, ["talk"] = 1f }, data.Animations.ToDictionary(a => a.Name, a => a.Duration));
        Assert.Equal(["footstep", "speak"], data.Events.Keys.Order());
        var page = Assert.Single(asset.Atlas!.Pages);
        Assert.NotNull(page.Texture);
        Assert.Equal((256, 128), (page.Width, page.Height));
        Assert.Equal(0.4f, data.FindBone("hip")!.Y, 5); // the asset's scale: 100 pixels to the unit
    }

    /// <summary>
    /// The walk lasts 0.8 s, so a time beyond that wraps: 0.9 becomes 0.1, and 2.0 less two loops
    /// of 0.8 becomes 0.4. Between keys the values run in a straight line: at 0.1 s the left leg is
    /// half way from 25 to 0, which is 12.5, and the hip half way from 40 to 43, which is 41.5.
    /// </summary>
    [Theory]
    // time, left leg turn, right leg turn, hip height (setup 40 plus the bob)
    [InlineData(0f, 25f, -25f, 40f)]
    [InlineData(0.1f, 12.5f, -12.5f, 41.5f)]
    [InlineData(0.2f, 0f, 0f, 43f)]
    [InlineData(0.4f, -25f, 25f, 40f)]
    [InlineData(0.7f, 12.5f, -12.5f, 41.5f)]
    [InlineData(0.9f, 12.5f, -12.5f, 41.5f)] // looped back to 0.1
    [InlineData(2.0f, -25f, 25f, 40f)]       // 2.5 loops: 0.4
    public void WalkIsSampledAtKnownTimes(float time, float legL, float legR, float hipY)
    {
        var (skeleton, _) = Play("walk", loop: true, time);
        Assert.Equal(legL, skeleton.FindBone("leg_l")!.Rotation, 3);
        Assert.Equal(legR, skeleton.FindBone("leg_r")!.Rotation, 3);
        Assert.Equal(hipY, skeleton.FindBone("hip")!.Y, 3);

        // The world pose follows: the left leg's bone sits 8 left of the hip, which stands over the root.
        var leg = skeleton.FindBone("leg_l")!;
        // The leg's world rotation equals its local one because the bones above it are not turned
        // in this pose. Its world height equals the hip's because the leg is offset sideways and
        // not up or down.
        Assert.Equal(-8f, leg.WorldX, 3);
        Assert.Equal(hipY, leg.WorldY, 3);
        Assert.Equal(legL, leg.WorldRotationX, 2);
    }

    /// <summary>
    /// Attachment keys switch at once and are not blended, so each time falls inside a stretch
    /// where one mouth is shown. At 5 s the animation of 1 s is long over and its last mouth must
    /// remain.
    /// </summary>
    [Theory]
    [InlineData(0.05f, "mouth_open")]
    [InlineData(0.2f, "mouth_closed")]
    [InlineData(0.3f, "mouth_open")]
    [InlineData(0.99f, "mouth_closed")]
    [InlineData(5f, "mouth_closed")] // held at the end when not looping
    public void TalkSwitchesTheMouth(float time, string mouth)
    {
        var (skeleton, _) = Play("talk", loop: false, time);
        Assert.Equal(mouth, skeleton.FindSlot("mouth")!.AttachmentName);
        // The attachment name and the atlas region behind it are checked separately, since a slot
        // could carry the right name and still point at the wrong picture.
        Assert.Equal(mouth, skeleton.FindSlot("mouth")!.Attachment!.Region!.Name);
    }

    [Fact]
    public void TalkEasesTheHeadAlongItsCurve()
    {
        // The curve (0.25, 0), (0.75, 1) is symmetric: half way in time is half way in value, and it starts slow.
        Assert.Equal(3f, Play("talk", false, 0.25f).Item1.FindBone("head")!.Rotation, 2);
        // The eased stretch lasts 0.5 s and turns the head by 6 degrees, so 0.0625 s is one eighth
        // of it. A straight line would give 6 * 0.125 = 0.75 degrees, and the upper bound of 0.7
        // times that, 0.525, fails if the curve is ignored. The lower bound shows that the head
        // has begun to move.
        var early = Play("talk", false, 0.0625f).Item1.FindBone("head")!.Rotation;
        Assert.InRange(early, 0.01f, 6f * 0.125f * 0.7f);
        Assert.Equal(40f * 0.5f, Play("talk", false, 0.25f).Item1.FindBone("arm_r")!.Rotation, 3);
    }

    [Fact]
    public void IdleBreathesByScale()
    {
        // A quarter of the way through the 2 s loop the torso is stretched by two percent in
        // height. The width is checked as well so that a scale key applied to both axes would be
        // noticed.
        var (skeleton, _) = Play("idle", loop: true, 0.5f);
        Assert.Equal(1.02f, skeleton.FindBone("torso")!.ScaleY, 4);
        Assert.Equal(1f, skeleton.FindBone("torso")!.ScaleX, 4);
    }

    [Fact]
    public void SkinsDressTheSameSlotsDifferently()
    {
        var skeleton = new Skeleton(Villager());
        Assert.Null(skeleton.FindSlot("body")!.Attachment); // no skin: the default skin has no body
        Assert.NotNull(skeleton.FindSlot("head")!.Attachment);

        // SetSkin fills the slots itself: the attachments are read straight after it, with no
        // animation applied and no world transform updated.
        Assert.True(skeleton.SetSkin("farmer"));
        Assert.Equal("body_farmer", skeleton.FindSlot("body")!.Attachment!.Region!.Name);
        Assert.Equal("hat_farmer", skeleton.FindSlot("hat")!.Attachment!.Region!.Name);

        Assert.True(skeleton.SetSkin("baker"));
        Assert.Equal("body_baker", skeleton.FindSlot("body")!.Attachment!.Region!.Name);
        // The head was already filled before a skin was chosen, so it comes from the default skin
        // and must still be there under a skin that brings its own body.
        Assert.Equal("head", skeleton.FindSlot("head")!.Attachment!.Region!.Name);

        // An unknown name is answered with false and changes nothing, so the baker stays on.
        Assert.False(skeleton.SetSkin("pirate"));
        Assert.Equal("baker", skeleton.Skin!.Name);
    }

    [Fact]
    public void WalkFiresFootstepsEachLoopAndCompletesOncePerLoop()
    {
        var data = Villager();
        var state = new SkeletonAnimationState(data);
        var log = new List<string>();
        // The handlers are added after SetAnimation and still receive the start, so that event
        // must be raised during a later Update and not inside the call.
        var entry = state.SetAnimation(0, "walk", loop: true)!;
        entry.Start += _ => log.Add("start");
        entry.Complete += _ => log.Add("complete");
        state.Event += (_, e) => log.Add($"{e.Name}{e.Int}");

        // Twenty small steps, and not one of a full second, show that no event is fired twice or
        // lost at the border between two updates.
        for (var i = 0; i < 20; i++)
        {
            state.Update(0.05f); // one second in all
        }

        // One second covers the 0.8 s loop once and 0.2 s of the next, hence a single complete and
        // an animation time of 0.2. The third footstep is expected before complete, so the order
        // of the log is part of the rule.
        Assert.Equal(["start", "footstep0", "footstep1", "footstep0", "complete"], log);
        Assert.Equal(0.2f, entry.AnimationTime, 3);
    }

    [Fact]
    public void AQueuedAnimationFollowsWhenTheOneBeforeEnds()
    {
        var data = Villager();
        var skeleton = new Skeleton(data);
        var state = new SkeletonAnimationState(data);
        var ended = new List<string>();
        state.End += e => ended.Add(e.Animation.Name);
        var talk = state.SetAnimation(0, "talk", loop: false)!;
        var idle = state.AddAnimation(0, "idle", loop: true)!;
        var completed = 0;
        talk.Complete += _ => completed++;

        // Talk lasts 1 s, so at 0.9 s it is still current. The next step reaches 1.1 s, which ends
        // talk and hands the 0.1 s left over to idle; if idle began at zero instead, queued
        // animations would drift behind real time.
        state.Update(0.9f);
        Assert.Same(talk, state.GetCurrent(0));
        state.Update(0.2f); // 0.1 s past the end of talk
        Assert.Same(idle, state.GetCurrent(0));
        Assert.Equal(1, completed);
        Assert.Equal(["talk"], ended);
        Assert.Equal(0.1f, idle.TrackTime, 4);

        state.Apply(skeleton);
        Assert.Equal("mouth_closed", skeleton.FindSlot("mouth")!.AttachmentName); // back to the setup mouth
        // An unknown animation yields null and a log entry and does not throw, so callers must be
        // ready for a null entry.
        Assert.Null(state.SetAnimation(0, "dance", true));
        Assert.True(engine.Log.Contains("no animation 'dance'"));
    }

    /// <summary>
    /// The half height of 3 makes 6 units fill 600 pixels. With the asset's default scale of 0.01,
    /// one authored pixel then covers one screen pixel, which is why the tests can use authored
    /// sizes on screen.
    /// </summary>
    private Camera NewCamera()
    {
        var camera = new GameObject("camera") { Tag = Camera.MAIN_CAMERA_TAG }.AddComponent<Camera>();
        camera.OrthographicSize = 3f; // 100 px to the unit on 600 px
        return camera;
    }

    [Fact]
    public void TheWorldRendererDrawsEveryShownPartAsTexturedTriangles()
    {
        NewCamera();
        var go = new GameObject("villager");
        var anim = go.AddComponent<SkeletonAnimation>();
        anim.SkeletonDataAsset = SkeletonDataAsset.FromResources("Skeletons/villager");
        anim.InitialSkinName = "farmer";
        anim.AnimationName = "walk";
        // Components are set up first and stepped afterwards, because LastFrame holds what the
        // most recent step drew.
        engine.Step(0.1f);

        var parts = engine.Backend.LastFrame.Where(c => c.Kind == DrawKind.Triangles).ToList();
        Assert.Equal(8, parts.Count); // legs, arms, body, head, mouth, hat
        Assert.All(parts, p =>
        {
            // Each part is a rectangle drawn as two separate triangles, so it has six corners,
            // with one texture coordinate for each.
            Assert.Equal(6, p.Vertices!.Length);
            Assert.Equal(6, p.Uvs!.Length);
            Assert.Equal("villager", p.Texture!.Name);
        });

        // The hat rides on top: its lowest point lies above the screen centre (the root, at the feet).
        var hat = parts[^1];
        // Screen Y grows downwards, so the largest Y is the hat's lowest point. The root stands at
        // the screen centre, Y 300, and the hat must stay above Y 200, over 100 pixels higher.
        Assert.True(hat.Vertices!.Max(v => v.Y) < 300f - 100f);
        Assert.Equal(0.847f, parts[2].Color.R, 2); // the back arm's slot is tinted grey

        // A skin chosen after the animation rebuilds the skeleton in it and keeps the animation.
        anim.InitialSkinName = "baker";
        // No frame is stepped between the change and this check, so the new skin must be in place
        // by the time Skeleton is read.
        Assert.Equal("baker", anim.Skeleton!.Skin!.Name);
        Assert.Equal("walk", anim.AnimationName);
    }

    [Fact]
    public void AlphaFadesOverTimeCanBeStoppedAndUsesTheFadeMaterial()
    {
        NewCamera();
        var anim = new GameObject("villager").AddComponent<SkeletonAnimation>();
        anim.SkeletonDataAsset = SkeletonDataAsset.FromResources("Skeletons/villager");
        anim.InitialSkinName = "baker";
        anim.AnimationName = "idle";
        var fadeMaterial = new Material("fade") { Color = new Color(1f, 0f, 0f) };

        // The material is pure red, so a green value of 0 in the draw command proves that it is in
        // use. Half of the one second fade leaves alpha at 0.5, both on the component and in the
        // drawn colour.
        var fade = anim.FadeAlpha(0f, 1f, fadeMaterial);
        engine.RunFor(0.5f, 10);
        Assert.Equal(0.5f, anim.Alpha, 3);
        var tinted = engine.Backend.LastFrame.First(c => c.Kind == DrawKind.Triangles);
        Assert.Equal(0f, tinted.Color.G, 3); // drawn with the fade material while below 1
        Assert.Equal(0.5f, tinted.Color.A, 3);

        fade.Stop();
        // The same half second again would have taken alpha to 0 had the fade kept running.
        engine.RunFor(0.5f, 10);
        Assert.Equal(0.5f, anim.Alpha, 3);
        Assert.False(fade.IsRunning);

        // Without a material the fade keeps the normal colours, so green is 1 again at the end.
        // Alpha is compared exactly because a finished fade must land on its target and not just
        // near it.
        var back = anim.FadeAlpha(1f, 0.25f);
        Assert.True(engine.StepUntil(() => !back.KeepWaiting, 100));
        Assert.Equal(1f, anim.Alpha);
        Assert.Equal(1f, engine.Backend.LastFrame.First(c => c.Kind == DrawKind.Triangles).Color.G, 3);

        anim.FadeAlpha(0f, 0f);
        Assert.Equal(0f, anim.Alpha); // no time: at once
        // LastFrame still shows the visible villager until another frame is drawn. At alpha 0 the
        // renderer is expected to issue no triangles at all.
        engine.Step(0.1f);
        Assert.DoesNotContain(engine.Backend.LastFrame, c => c.Kind == DrawKind.Triangles);
    }

    [Fact]
    public void TheInterfaceRendererDrawsUnderACanvasAtPixelSize()
    {
        var canvas = Velmor.Engine.UI.Canvas.Create("HUD");
        var rt = Velmor.Engine.UI.RectTransform.Create("portrait", canvas.RectTransform);
        var graphic = rt.GameObject.AddComponent<SkeletonGraphic>();
        graphic.SkeletonDataAsset = SkeletonDataAsset.FromResources("Skeletons/villager");
        Assert.True(graphic.SetSkinAndAnimation("farmer", "talk"));
        // An unknown skin makes the call return false. The valid pair is set again afterwards so
        // that the frame below is drawn from a known state.
        Assert.False(graphic.SetSkinAndAnimation("nobody", "talk"));
        Assert.True(graphic.SetSkinAndAnimation("farmer", "talk"));
        engine.Step(0.1f);

        var parts = engine.Backend.LastFrame.Where(c => c.Kind == DrawKind.Triangles && c.Texture?.Name == "villager").ToList();
        Assert.Equal(8, parts.Count);
        var ys = parts.SelectMany(p => p.Vertices!).Select(v => v.Y).ToList();
        var height = ys.Max() - ys.Min();
        // Vertices are in screen pixels, so dividing by the canvas scale factor gives canvas
        // units, in which the villager keeps its authored height. The range leaves room for the
        // pose.
        Assert.InRange(height / canvas.ScaleFactor, 120f, 150f); // about the villager's 140 pixels
    }
}

/// <summary>
/// Compares the committed villager files with a fresh build held in memory, text for text and byte
/// for byte, so a change to the tool or to a file made without the other fails here, line endings
/// included.
/// </summary>
public sealed class SampleSkeletonContentTests
{
    [Fact]
    public void TheCommittedSampleIsWhatTheContentToolWrites()
    {
        var (json, atlas, png) = Velmor.ContentTool.SampleSkeletonsStep.Build();
        var folder = Path.Combine(DataFixture.ContentFolder, "Resources", "Skeletons");
        Assert.Equal(json, File.ReadAllText(Path.Combine(folder, "villager.json")));
        Assert.Equal(atlas, File.ReadAllText(Path.Combine(folder, "villager.atlas")));
        Assert.True(png.AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(folder, "villager.png"))), "villager.png is out of date: run the content tool");
        Assert.True(Texture2D.TryReadPngSize(png, out var w, out var h));
        Assert.Equal((256, 128), (w, h));
    }
}
