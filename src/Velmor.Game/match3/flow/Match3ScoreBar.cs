using Velmor.Engine;
using Velmor.Engine.UI;
using Velmor.Match3;
using Velmor.UI;

namespace Kestrava.Game.UI;

/// <summary>
/// The score bar of the match-3 display: a fill in whole percent of the third star's score, and three medals that
/// light once the score reaches their thresholds and never go out again during the level.
/// </summary>
public class ProgressBar : Behaviour
{
    public const string STAR_SOUND = "gameplay_StarProgressBar";

    /// <summary>The filled image that shows the score.</summary>
    public Image? progressBarImage;

    /// <summary>Parent whose first three children carry the medals.</summary>
    public Transform? _starsContainer;

    public List<MedalProgress> _medalProgress = new();

    /// <summary>
    /// Sets the level's three thresholds and switches the medals off. A new level (or a retry) replaces the
    /// previous thresholds instead of adding to them.
    /// </summary>
    public void Fill(int score1, int score2, int score3)
    {
        SetFill(0f);
        _medalProgress.Clear();
        if (_starsContainer == null)
        {
            return;
        }

        int[] thresholds = [score1, score2, score3];
        for (var i = 0; i < thresholds.Length && i < _starsContainer.ChildCount; i++)
        {
            var medal = _starsContainer.GetChild(i).GameObject.GetComponent<Match3LevelStar>();
            _medalProgress.Add(new MedalProgress(thresholds[i], medal));
        }
    }

    public void UpdateProgressBar(int score)
    {
        SetFill(GetProgressValue(score) / 100f);
        foreach (var medal in _medalProgress)
        {
            medal.UpdateMedalProgress(score);
        }
    }

    /// <summary>
    /// The score in whole percent of the last threshold, truncated (above 100 past it). Without thresholds, or with
    /// a last threshold of 0 or less, the bar reads full.
    /// </summary>
    public int GetProgressValue(int score)
    {
        var last = _medalProgress.Count == 0 ? 0 : _medalProgress[^1].scoreToUnlock;
        if (last <= 0)
        {
            return 100;
        }

        return (int)((long)score * 100 / last);
    }

    /// <summary>How full the bar shows, 0 to 1.</summary>
    public float FillAmount => progressBarImage?.FillAmount ?? 0f;

    private void SetFill(float value)
    {
        if (progressBarImage != null)
        {
            progressBarImage.FillAmount = value;
        }
    }

    /// <summary>One medal of the bar and the score that lights it.</summary>
    public class MedalProgress
    {
        public int scoreToUnlock;
        public bool alreadyActive;
        public Match3LevelStar? medal;

        public MedalProgress(int scoreToUnlock, Match3LevelStar? medal)
        {
            this.scoreToUnlock = scoreToUnlock;
            this.medal = medal;
            medal?.Enable(false, 0f);
        }

        public void UpdateMedalProgress(int score)
        {
            if (score < scoreToUnlock || alreadyActive)
            {
                return;
            }

            alreadyActive = true;
            medal?.Enable(true, 0f);
            AudioManager.Instance?.SFXPlayer?.PlaySound(STAR_SOUND, false);
        }
    }
}

/// <summary>A star picture that is off until <see cref="Activate"/> lights it with a pop.</summary>
public class ProgressStar : Behaviour
{
    public const string POP_TRIGGER = "Pop";

    public Image? image;
    public Sprite? onSprite;
    public Sprite? offSprite;
    public Animator? animator;

    protected override void Awake()
    {
        base.Awake();
        animator = GameObject.GetComponent<Animator>();
        if (image != null)
        {
            image.Sprite = offSprite;
        }
    }

    public void Activate()
    {
        if (image != null)
        {
            image.Sprite = onSprite;
        }

        animator?.SetTrigger(POP_TRIGGER);
    }
}
