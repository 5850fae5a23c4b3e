/*
 * Turns catalogue element records into animation data and plays that data on scene objects.
 * CreateAndLoadAnimationData chooses between a skeleton and a sheet of frames, and each kind has
 * its own player: one counts time in Update and swaps pictures, the other configures a
 * SkeletonAnimation and waits for its Complete event. Setup must come before Play, which starts
 * nothing without data. A one-shot's callback is cleared as it fires, so it runs at most once per
 * Setup, and Stop never calls it.
 */
using System.Numerics;
using Velmor.Assets;
using Velmor.Core;
using Velmor.Engine;
using Velmor.Engine.Skeletons;

namespace Velmor.UI;

/// <summary>A catalogue animation: the frames of a picture sheet or a skeleton animation, keyed by element id.</summary>
public abstract class AnimationData : Velmor.City.IElementData
{
    public int ElementId;

    /// <summary>Definitions made in code count as in version; the catalogue's come from their records.</summary>
    public bool IsInVersion = true;
    public bool IsDeprecated;

    public int GetElementID() => ElementId;

    public bool IsElementActive() => IsInVersion && !IsDeprecated;

    /// <summary>
    /// The animation of an element record: a skeleton animation when the record names a skeleton file, else the
    /// frames of its packaged sheet ("Elements/" + id); none for a record with neither (logged).
    /// </summary>
    public static AnimationData? CreateAndLoadAnimationData(Velmor.API.Element.Elements element, Velmor.Match3.IMatch3ElementAssets assetDatabase, Velmor.Data.BalanceData balanceData)
    {
        ArgumentNullException.ThrowIfNull(element);
        ArgumentNullException.ThrowIfNull(assetDatabase);
        ArgumentNullException.ThrowIfNull(balanceData);
        AnimationData? data = null;
        // A skeleton wins when the record has both kinds, and only its first file is loaded. A
        // null or empty list falls through to the frames.
        if (element.SkeletonFiles is { Count: > 0 } files)
        {
            data = new SpineAnimationData
            {
                AnimationName = element.Name,
                AnimationOffset = new Vector2(element.Animationoffsetx, element.Animationoffsety) * balanceData.EditorToGridConversionFactor,
                AboveBuilding = element.AnimationAboveBuilding,
                SkeletonFile = SpineSkeletonLoader.Shared.LoadSkeleton(files[0], SkeletonType.Plain),
            };
        }
        else if (FrameCount(element) is > 0 and var frameCount)
        {
            var path = AssetDatabase.ELEMENTS_FOLDER + element.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var first = element.Anims?.Find(a => a != null);
            // A missing texture still gives data, with an empty frame list from which the player
            // draws nothing. Row and column counts below 1 become 1, so 0 rows and 4 columns are
            // cut as 1 by 4.
            var frames = new FramesAnimationData
            {
                Frames = Resources.Exists<Texture2D>(path)
                    ? new ResourceSpriteLoader(path, balanceData.PixelsPerUnitForGridElements, new Vector2(0.5f, 0.5f)).LoadSheet((int)System.Math.Max(1, element.Spriterows), (int)System.Math.Max(1, element.Spritecolumns), frameCount)
                    : [],
                Offset = new Vector2(element.Animationoffsetx, element.Animationoffsety) * balanceData.EditorToGridConversionFactor,
            };
            // Only the first non-null animation sets the pace; without one, or with a time of zero
            // or less, the default of 0.1 seconds stays.
            if (first is { Deltatime: > 0 })
            {
                frames.DeltaTime = (float)first.Deltatime;
            }

            data = frames;
        }

        if (data == null)
        {
            Logger.LogError($"[elementinfos] Animation element {element.Id} has neither a skeleton nor frames; it is left out", balanceData);
            return null;
        }

        data.ElementId = element.Id;
        data.IsInVersion = assetDatabase.IsElementInVersion(element);
        data.IsDeprecated = assetDatabase.IsElementDeprecated(element);
        return data;
    }

    /// <summary>The frames of an animation record: its frame count, else the last frame its animations name plus one.</summary>
    private static int FrameCount(Velmor.API.Element.Elements element)
    {
        if (element.Framecount > 0)
        {
            return (int)element.Framecount;
        }

        // Frames count from zero, so last frames of 5 and 11 give 12. A null list, or one with no
        // usable entry, gives -1 and so 0, which the caller takes as having no frames.
        var last = element.Anims?.Where(a => a != null).Select(a => a.Frameto).DefaultIfEmpty(-1).Max() ?? -1;
        return (int)(last + 1);
    }
}

/// <summary>A frame animation: pictures shown one after the other, each for <see cref="DeltaTime"/> seconds.</summary>
public class FramesAnimationData : AnimationData
{
    public Sprite[] Frames = [];

    public float DeltaTime = 0.1f;

    /// <summary>Loops until stopped; a one-shot animation ends (and calls back) after its last frame.</summary>
    public bool Loop = true;

    public Vector2 Offset;
}

/// <summary>A skeleton animation of the catalogue, played on its own skeleton file or on the character's.</summary>
public class SpineAnimationData : AnimationData
{
    public string AnimationName = string.Empty;

    public Vector2 AnimationOffset;

    public bool AboveBuilding;

    public SpineSkeletonEntry? SkeletonFile;

    public bool Loop = true;

    /// <summary>The loaded skeleton of the animation's file; none (logged) when it has no file.</summary>
    public SpineSkeletonEntry? GetSkeletonEntry()
    {
        if (SkeletonFile == null)
        {
            Logger.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Error loading spine - SpineAnimationData does not have skeleton files, element id [{0}]", ElementId));
        }

        return SkeletonFile;
    }
}

/// <summary>Plays a <see cref="FramesAnimationData"/> on a sprite renderer of its object.</summary>
public class SimpleSpriteAnimation : Behaviour
{
    public SpriteRenderer? _renderer;

    private FramesAnimationData? _data;
    private Action? _callback;
    /// <summary>
    /// Seconds spent on the current frame; Update carries the remainder over, so playback does not
    /// drift.
    /// </summary>
    private float _time;
    private int _frame;
    private float _alpha = 1f;

    public bool IsPlaying { get; private set; }

    public int CurrentFrame => _frame;

    public FramesAnimationData? Data => _data;

    /// <summary>
    /// Rewinds but does not start, stop or move anything: the offset and the first picture are
    /// applied by Play.
    /// </summary>
    public void Setup(FramesAnimationData animData, Action? callback)
    {
        _data = animData;
        _callback = callback;
        _time = 0f;
        _frame = 0;
    }

    /// <summary>
    /// Restarts from the first frame. A callback that has already fired does not come back; that
    /// takes a new Setup.
    /// </summary>
    public void Play()
    {
        var renderer = Renderer;
        if (_data == null || renderer == null)
        {
            return;
        }

        IsPlaying = true;
        _time = 0f;
        _frame = 0;
        renderer.Enabled = true;
        renderer.Transform.LocalPosition = new Vector3(_data.Offset, 0f);
        ShowFrame();
    }

    public void Stop()
    {
        IsPlaying = false;
        if (Renderer is { } renderer)
        {
            renderer.Enabled = false;
        }
    }

    public void SetAlpha(float alpha)
    {
        _alpha = alpha;
        if (Renderer is { } renderer)
        {
            renderer.Color = renderer.Color with { A = alpha };
        }
    }

    protected override void Update()
    {
        // The empty check also protects the end step below, where a length of 0 would make the
        // last index -1.
        if (!IsPlaying || _data == null || _data.Frames.Length == 0)
        {
            return;
        }

        _time += Time.DeltaTime;
        // A step of zero would keep the loop below from ever using up the time, so anything not
        // above zero falls back to 0.1.
        var step = _data.DeltaTime > 0f ? _data.DeltaTime : 0.1f;
        // A slow update may cover several steps: with a step of 0.1, 0.25 seconds advance two
        // frames and leave 0.05 for the next call. Only the frame reached last is drawn.
        while (_time >= step && IsPlaying)
        {
            _time -= step;
            _frame++;
            if (_frame >= _data.Frames.Length)
            {
                if (_data.Loop)
                {
                    _frame = 0;
                }
                else
                {
                    _frame = _data.Frames.Length - 1;
                    IsPlaying = false;
                    // Cleared before the call, so the callback can itself call Setup and Play to
                    // chain an animation without its new callback being wiped. The return then
                    // keeps the old step away from the new animation.
                    var callback = _callback;
                    _callback = null;
                    callback?.Invoke();
                    return;
                }
            }
        }

        ShowFrame();
    }

    private SpriteRenderer? Renderer => _renderer ??= GetComponent<SpriteRenderer>();

    private void ShowFrame()
    {
        if (Renderer is { } renderer && _data is { Frames.Length: > 0 } data)
        {
            // The clamp keeps the index valid if the public frame array is swapped for a shorter
            // one during playback.
            renderer.Sprite = data.Frames[System.Math.Clamp(_frame, 0, data.Frames.Length - 1)];
            renderer.Color = renderer.Color with { A = _alpha };
        }
    }
}

/// <summary>Plays a <see cref="SpineAnimationData"/> on a skeleton renderer of its object.</summary>
public class SimpleSpineAnimation : Behaviour
{
    public SkeletonAnimation? _skeleton;

    private SpineAnimationData? _data;
    private Action? _callback;

    public bool IsPlaying { get; private set; }

    public void Setup(SpineAnimationData animData, Action? callback)
    {
        _data = animData;
        _callback = callback;
    }

    public void Play()
    {
        var entry = _data?.GetSkeletonEntry();
        _skeleton ??= GetComponent<SkeletonAnimation>() ?? GameObject.AddComponent<SkeletonAnimation>();
        if (_data == null || entry?.SkeletonDataAsset == null)
        {
            return;
        }

        _skeleton.Enabled = true;
        _skeleton.SkeletonDataAsset = entry.SkeletonDataAsset;
        _skeleton.Loop = _data.Loop;
        _skeleton.AnimationName = _data.AnimationName;
        _skeleton.Transform.LocalPosition = new Vector3(_data.AnimationOffset, 0f);
        // Follows what the skeleton reports, so IsPlaying can be false right after Play.
        IsPlaying = _skeleton.Valid;
        var state = _skeleton.AnimationState;
        // Looping clips are not subscribed, so their callback is never called.
        if (state != null && !_data.Loop)
        {
            state.Complete += OnComplete;
        }
    }

    public void Stop()
    {
        IsPlaying = false;
        if (_skeleton != null)
        {
            if (_skeleton.AnimationState is { } state)
            {
                // Unsubscribed so that a stopped one-shot does not report completion later.
                state.Complete -= OnComplete;
            }

            _skeleton.Enabled = false;
        }
    }

    /// <summary>
    /// Reaches only a skeleton already assigned or found by Play; the value is not stored for
    /// later.
    /// </summary>
    public void SetAlpha(float alpha)
    {
        if (_skeleton != null)
        {
            _skeleton.Alpha = alpha;
        }
    }

    /// <summary>
    /// Ends a one-shot: unsubscribes itself, then clears the callback before calling it, which lets
    /// the callback set up the next animation. The skeleton stays enabled until Stop.
    /// </summary>
    private void OnComplete(TrackEntry entry)
    {
        if (_skeleton?.AnimationState is { } state)
        {
            state.Complete -= OnComplete;
        }

        IsPlaying = false;
        var callback = _callback;
        _callback = null;
        callback?.Invoke();
    }
}
