using System.Numerics;
using Velmor.Engine.UI;

namespace Velmor.Engine.Skeletons;

/// <summary>
/// A skeleton file with its atlas, read once on first use and shared by every skeleton made from it. A file
/// that cannot be read is logged once ("Skeleton 'name' could not be read: ...") and gives no data, so the
/// objects that show it stay empty and the game goes on.
/// </summary>
public sealed class SkeletonDataAsset
{
    private readonly Func<string?> json;
    private readonly Func<string?> atlas;
    private readonly Func<string, Texture2D?> loadPage;
    private SkeletonData? data;
    private bool tried;

    /// <param name="scale">World units per skeleton unit (skeletons are authored in pixels).</param>
    public SkeletonDataAsset(string name, Func<string?> json, Func<string?> atlas, Func<string, Texture2D?> loadPage, float scale = 0.01f)
    {
        Name = name;
        this.json = json;
        this.atlas = atlas;
        this.loadPage = loadPage;
        Scale = scale;
    }

    public SkeletonDataAsset(string name, string json, string atlas, Func<string, Texture2D?> loadPage, float scale = 0.01f)
        : this(name, () => json, () => atlas, loadPage, scale)
    {
    }

    public string Name { get; }

    public float Scale { get; }

    public TextureAtlas? Atlas { get; private set; }

    /// <summary>Why the data could not be read, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>
    /// The skeleton at packaged resource path P: "P.json", its atlas "P.atlas" and the atlas's pages beside them
    /// (in the same resource folder). Nothing is read until <see cref="GetSkeletonData"/>.
    /// </summary>
    public static SkeletonDataAsset FromResources(string resourcePath, float scale = 0.01f)
    {
        var folder = resourcePath.Contains('/') ? resourcePath[..(resourcePath.LastIndexOf('/') + 1)] : string.Empty;
        var name = resourcePath[folder.Length..];
        return new SkeletonDataAsset(
            name,
            () => Resources.Load<TextAsset>(resourcePath + ".json")?.Text,
            () => Resources.Load<TextAsset>(resourcePath + ".atlas")?.Text,
            page => Resources.Load<Texture2D>(folder + page),
            scale);
    }

    /// <summary>The shared data, or null when the files are missing or malformed (logged once).</summary>
    public SkeletonData? GetSkeletonData()
    {
        if (tried)
        {
            return data;
        }

        tried = true;
        try
        {
            var atlasText = atlas() ?? throw new SkeletonDataException("the atlas file is missing");
            var jsonText = json() ?? throw new SkeletonDataException("the skeleton file is missing");
            Atlas = TextureAtlas.Parse(atlasText, page =>
            {
                var texture = loadPage(page);
                if (texture == null)
                {
                    PlatformLog.Error($"Skeleton '{Name}': atlas page '{page}' is missing; its pictures are not drawn");
                }

                return texture;
            });
            data = SkeletonJson.Read(jsonText, Atlas, Scale, Name);
        }
        catch (SkeletonDataException ex)
        {
            Error = ex.Message;
            PlatformLog.Error($"Skeleton '{Name}' could not be read: {ex.Message}");
        }

        return data;
    }
}

/// <summary>A running alpha fade of a skeleton renderer; yield it in a routine to wait for its end.</summary>
public sealed class SkeletonFade : CustomYieldInstruction
{
    internal SkeletonFade(float from, float to, float seconds)
    {
        From = from;
        To = to;
        Seconds = seconds;
    }

    public float From { get; }

    public float To { get; }

    public float Seconds { get; }

    public float Elapsed { get; internal set; }

    /// <summary>True until the fade reached its target or was stopped.</summary>
    public bool IsRunning { get; internal set; } = true;

    public override bool KeepWaiting => IsRunning;

    internal Action<SkeletonFade>? StopHandler { get; set; }

    /// <summary>Stops the fade where it is; the alpha stays at its value of the moment.</summary>
    public void Stop()
    {
        if (IsRunning)
        {
            IsRunning = false;
            StopHandler?.Invoke(this);
        }
    }

    internal float Step(float delta)
    {
        Elapsed += delta;
        if (Seconds <= 0f || Elapsed >= Seconds)
        {
            IsRunning = false;
            return To;
        }

        return Mathf.Lerp(From, To, Elapsed / Seconds);
    }
}

/// <summary>What the world and interface skeleton renderers share: the skeleton, its animation state and its fade.</summary>
internal sealed class SkeletonPlayer
{
    public Skeleton? Skeleton;
    public SkeletonAnimationState? State;
    public SkeletonFade? Fade;
    public SkeletonDataAsset? Built;

    public bool Build(SkeletonDataAsset? asset, string? skin, string? animation, bool loop, string owner)
    {
        Built = asset;
        Skeleton = null;
        State = null;
        var data = asset?.GetSkeletonData();
        if (data == null)
        {
            return false;
        }

        Skeleton = new Skeleton(data);
        if (!string.IsNullOrEmpty(skin) && !Skeleton.SetSkin(skin) && skin != "default")
        {
            PlatformLog.Error($"{owner}: skeleton '{data.Name}' has no skin '{skin}'");
        }

        Skeleton.SetSlotsToSetupPose();
        State = new SkeletonAnimationState(data);
        if (!string.IsNullOrEmpty(animation))
        {
            State.SetAnimation(0, animation, loop);
        }

        State.Apply(Skeleton);
        Skeleton.UpdateWorldTransform();
        return true;
    }

    public void Tick(float delta)
    {
        if (Skeleton == null || State == null)
        {
            return;
        }

        State.Update(delta);
        State.Apply(Skeleton);
        Skeleton.UpdateWorldTransform();
        if (Fade is { IsRunning: true } fade)
        {
            Skeleton.Color = Skeleton.Color with { A = fade.Step(delta) };
        }
    }

    public SkeletonFade StartFade(float target, float seconds)
    {
        Fade?.Stop();
        var from = Skeleton?.Color.A ?? 1f;
        var fade = new SkeletonFade(from, Mathf.Clamp01(target), MathF.Max(0f, seconds));
        Fade = fade;
        if (fade.Seconds <= 0f || Skeleton == null)
        {
            if (Skeleton != null)
            {
                Skeleton.Color = Skeleton.Color with { A = fade.To };
            }

            fade.IsRunning = false;
        }

        return fade;
    }

    /// <summary>
    /// The skeleton's triangles, two per shown region attachment, through <paramref name="toTarget"/> (skeleton
    /// space to the drawing's space), grouped by texture and colour into calls of <paramref name="emit"/>.
    /// </summary>
    public void Triangulate(Func<Vector2, Vector2> toTarget, Color tint, Action<Texture2D, Vector2[], Vector2[], Color> emit)
    {
        var skeleton = Skeleton;
        if (skeleton == null)
        {
            return;
        }

        Span<Vector2> corners = stackalloc Vector2[4];
        foreach (var slot in skeleton.Slots)
        {
            var a = slot.Attachment;
            var texture = a?.Region?.Page.Texture;
            if (a == null || texture == null)
            {
                continue;
            }

            var c = skeleton.Color * slot.Color * a.Color * tint;
            if (c.A <= 0f)
            {
                continue;
            }

            var o = a.Offsets;
            var bone = slot.Bone;
            for (var i = 0; i < 4; i++)
            {
                var (x, y) = bone.LocalToWorld(o[i * 2], o[(i * 2) + 1]);
                corners[i] = toTarget(new Vector2(x, y));
            }

            var uv = a.Uvs;
            var verts = new[] { corners[0], corners[1], corners[2], corners[0], corners[2], corners[3] };
            var uvs = new[]
            {
                new Vector2(uv[0], uv[1]), new Vector2(uv[2], uv[3]), new Vector2(uv[4], uv[5]),
                new Vector2(uv[0], uv[1]), new Vector2(uv[4], uv[5]), new Vector2(uv[6], uv[7]),
            };
            emit(texture, verts, uvs, c);
        }
    }
}

/// <summary>
/// A skeleton drawn in the world at its object (skeleton units times the data's scale are world units). It
/// builds itself from <see cref="SkeletonDataAsset"/> when enabled (or on <see cref="Initialize"/>), wears
/// <see cref="InitialSkinName"/>, plays <see cref="AnimationName"/> on track 0 and advances with the scaled frame
/// time times <see cref="TimeScale"/>. <see cref="FadeAlpha"/> fades the whole skeleton, drawing it with the
/// fade material while its alpha is below 1.
/// </summary>
public sealed class SkeletonAnimation : Renderer
{
    private SkeletonPlayer player = new();
    private SkeletonDataAsset? asset;
    private bool needsBuild = true;

    public SkeletonDataAsset? SkeletonDataAsset
    {
        get => asset;
        set
        {
            asset = value;
            needsBuild = true;
        }
    }

    /// <summary>The skin worn when the skeleton is built; changing it builds the skeleton again.</summary>
    public string InitialSkinName
    {
        get => initialSkin;
        set
        {
            initialSkin = value;
            needsBuild = true;
        }
    }

    private string initialSkin = "default";

    /// <summary>The animation of track 0; setting it plays it from the start with <see cref="Loop"/> (an unknown name is logged).</summary>
    public string? AnimationName
    {
        get => player.State?.GetCurrent(0)?.Animation.Name ?? initialAnimation;
        set
        {
            initialAnimation = value;
            if (EnsureBuilt() && !string.IsNullOrEmpty(value))
            {
                player.State!.SetAnimation(0, value, Loop);
            }
        }
    }

    private string? initialAnimation;

    public bool Loop { get; set; } = true;

    public float TimeScale { get; set; } = 1f;

    /// <summary>Multiplies every picture's colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The material drawn with while the alpha is 1 (its tint applies); none is plain.</summary>
    public Material? Material { get; set; }

    /// <summary>The material drawn with while the skeleton's alpha is below 1 (falls back to <see cref="Material"/>).</summary>
    public Material? FadeMaterial { get; set; }

    /// <summary>True once a skeleton was built from readable data.</summary>
    public bool Valid => EnsureBuilt();

    public Skeleton? Skeleton => EnsureBuilt() ? player.Skeleton : null;

    public SkeletonAnimationState? AnimationState => EnsureBuilt() ? player.State : null;

    /// <summary>The whole skeleton's alpha (setting it stops a running fade).</summary>
    public float Alpha
    {
        get => player.Skeleton?.Color.A ?? 1f;
        set
        {
            player.Fade?.Stop();
            if (EnsureBuilt())
            {
                player.Skeleton!.Color = player.Skeleton.Color with { A = Mathf.Clamp01(value) };
            }
        }
    }

    /// <summary>The running fade, if any.</summary>
    public SkeletonFade? CurrentFade => player.Fade is { IsRunning: true } f ? f : null;

    /// <summary>Builds the skeleton now (again with <paramref name="overwrite"/>); false when the data cannot be read.</summary>
    public bool Initialize(bool overwrite = false)
    {
        if (overwrite)
        {
            needsBuild = true;
        }

        return EnsureBuilt();
    }

    public bool HasAnimation(string name) => EnsureBuilt() && player.Skeleton!.Data.FindAnimation(name) != null;

    /// <summary>Wears a skin; with <paramref name="resetSlots"/> the slots go back to their setup attachments. False for an unknown skin.</summary>
    public bool SetSkin(string skinName, bool resetSlots = true)
    {
        if (!EnsureBuilt())
        {
            return false;
        }

        if (!player.Skeleton!.SetSkin(skinName))
        {
            PlatformLog.Error($"SkeletonAnimation '{Name}': skeleton '{player.Skeleton.Data.Name}' has no skin '{skinName}'");
            return false;
        }

        if (resetSlots)
        {
            player.Skeleton.SetSlotsToSetupPose();
            player.State!.Apply(player.Skeleton);
        }

        return true;
    }

    /// <summary>Fades the skeleton's alpha to <paramref name="target"/> over <paramref name="seconds"/> (0: at once); a running fade is stopped first.</summary>
    public SkeletonFade FadeAlpha(float target, float seconds, Material? fadeMaterial = null)
    {
        if (fadeMaterial != null)
        {
            FadeMaterial = fadeMaterial;
        }

        EnsureBuilt();
        return player.StartFade(target, seconds);
    }

    public void StopFade() => player.Fade?.Stop();

    protected override void OnEnable() => EnsureBuilt();

    protected override void Update()
    {
        if (EnsureBuilt())
        {
            player.Tick(Time.DeltaTime * TimeScale);
        }
    }

    /// <summary>Advances the animation by the seconds given and poses the skeleton now (0 poses it at once, before its next frame).</summary>
    public void Update(float deltaTime)
    {
        if (EnsureBuilt())
        {
            player.Tick(deltaTime);
        }
    }

    private bool EnsureBuilt()
    {
        if (needsBuild || player.Built != asset)
        {
            needsBuild = false;
            player.Build(asset, InitialSkinName, initialAnimation, Loop, $"SkeletonAnimation '{Name}'");
        }

        return player.Skeleton != null;
    }

    protected internal override void Submit(DrawList list, Camera? camera)
    {
        if (camera == null || !EnsureBuilt())
        {
            return;
        }

        var material = player.Skeleton!.Color.A < 1f ? FadeMaterial ?? Material : Material;
        var tint = Color * (material?.Tint ?? Color.White);
        var t = Transform;
        player.Triangulate(
            p =>
            {
                var s = camera.WorldToScreenPoint(t.TransformPoint(p));
                return new Vector2(s.X, s.Y);
            },
            tint,
            (texture, verts, uvs, c) => list.Add(Stamp(DrawCommand.Triangles(texture, verts, uvs, c))));
    }

    internal override void ResetCopiedState()
    {
        // A copy builds its own skeleton from the same shared data.
        base.ResetCopiedState();
        player = new SkeletonPlayer();
        needsBuild = true;
    }
}

/// <summary>
/// A skeleton drawn as an interface element: its origin at the element's pivot, <see cref="PixelsPerUnit"/>
/// interface units per world unit of the data (skeletons authored in pixels come out at their pixel size).
/// Otherwise it plays, dresses and fades like <see cref="SkeletonAnimation"/>, under the canvas groups' alpha.
/// </summary>
public sealed class SkeletonGraphic : Graphic
{
    private SkeletonPlayer player = new();
    private SkeletonDataAsset? asset;
    private bool needsBuild = true;
    private string? initialAnimation;

    public SkeletonDataAsset? SkeletonDataAsset
    {
        get => asset;
        set
        {
            asset = value;
            needsBuild = true;
        }
    }

    /// <summary>The skin worn when the skeleton is built; changing it builds the skeleton again.</summary>
    public string InitialSkinName
    {
        get => initialSkin;
        set
        {
            initialSkin = value;
            needsBuild = true;
        }
    }

    private string initialSkin = "default";

    public float PixelsPerUnit { get; set; } = 100f;

    public bool Loop { get; set; } = true;

    public float TimeScale { get; set; } = 1f;

    public Material? FadeMaterial { get; set; }

    public string? AnimationName
    {
        get => player.State?.GetCurrent(0)?.Animation.Name ?? initialAnimation;
        set
        {
            initialAnimation = value;
            if (EnsureBuilt() && !string.IsNullOrEmpty(value))
            {
                player.State!.SetAnimation(0, value, Loop);
            }
        }
    }

    public bool Valid => EnsureBuilt();

    public Skeleton? Skeleton => EnsureBuilt() ? player.Skeleton : null;

    public SkeletonAnimationState? AnimationState => EnsureBuilt() ? player.State : null;

    public float Alpha
    {
        get => player.Skeleton?.Color.A ?? 1f;
        set
        {
            player.Fade?.Stop();
            if (EnsureBuilt())
            {
                player.Skeleton!.Color = player.Skeleton.Color with { A = Mathf.Clamp01(value) };
            }
        }
    }

    public bool Initialize(bool overwrite = false)
    {
        if (overwrite)
        {
            needsBuild = true;
        }

        return EnsureBuilt();
    }

    /// <summary>Wears a skin and plays an animation from the start; false when either is unknown (logged).</summary>
    public bool SetSkinAndAnimation(string skinName, string animationName)
    {
        if (!EnsureBuilt())
        {
            return false;
        }

        var skinOk = player.Skeleton!.SetSkin(skinName);
        if (!skinOk)
        {
            PlatformLog.Error($"SkeletonGraphic '{Name}': skeleton '{player.Skeleton.Data.Name}' has no skin '{skinName}'");
        }

        player.Skeleton.SetSlotsToSetupPose();
        var entry = player.State!.SetAnimation(0, animationName, Loop);
        initialAnimation = animationName;
        player.State.Apply(player.Skeleton);
        SetDirty();
        return skinOk && entry != null;
    }

    public SkeletonFade FadeAlpha(float target, float seconds, Material? fadeMaterial = null)
    {
        if (fadeMaterial != null)
        {
            FadeMaterial = fadeMaterial;
        }

        EnsureBuilt();
        return player.StartFade(target, seconds);
    }

    public void StopFade() => player.Fade?.Stop();

    protected override void OnEnable() => EnsureBuilt();

    protected override void Update()
    {
        if (EnsureBuilt())
        {
            player.Tick(Time.DeltaTime * TimeScale);
            SetDirty();
        }
    }

    private bool EnsureBuilt()
    {
        if (needsBuild || player.Built != asset)
        {
            needsBuild = false;
            player.Build(asset, InitialSkinName, initialAnimation, Loop, $"SkeletonGraphic '{Name}'");
        }

        return player.Skeleton != null;
    }

    protected internal override void Populate(in UiDrawContext context, Rect rect)
    {
        if (!EnsureBuilt())
        {
            return;
        }

        var material = player.Skeleton!.Color.A < 1f ? FadeMaterial : null;
        var tint = Color * (material?.Tint ?? Color.White);
        var ppu = PixelsPerUnit;
        var ctx = context;
        player.Triangulate(
            p => p * ppu,
            tint,
            (texture, verts, uvs, c) => ctx.Triangles(texture, false, verts, uvs, c));
    }

    internal override void ResetCopiedState()
    {
        base.ResetCopiedState();
        player = new SkeletonPlayer();
        needsBuild = true;
    }
}
