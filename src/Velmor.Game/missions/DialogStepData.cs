using System.Globalization;
using Velmor.API.Narratives;
using Velmor.Core;

namespace Velmor.NarrativeMissions;

/// <summary>One dialog line of a mission: the text, the speaker, the place and who stands there.</summary>
public class DialogData
{
    /// <summary>Positions a line can place characters at.</summary>
    public const int POSITIONS = 3;

    public string Speech = string.Empty;
    public int TalkingCharacter;

    /// <summary>0: the characters where they stand; a grid element id: that building; anything else: a picture id.</summary>
    public int Where;

    /// <summary>The character at each position (0: nobody).</summary>
    public int[] CharactersInBuilding = new int[POSITIONS];
    public string[] AnimationsOfCharactersInBuilding = [string.Empty, string.Empty, string.Empty];

    /// <summary>The facing of the character at each position: -1 left, 1 right, 0 not given.</summary>
    public float[] CharacterDirections = new float[POSITIONS];
    public int LeftCharacterId;
    public int LeftCharacterHead;
    public int LeftCharacterBody;
    public string LeftCharacterAnim = string.Empty;
    public int RightCharacterId;
    public int RightCharacterHead;
    public int RightCharacterBody;
    public string RightCharacterAnim = string.Empty;

    /// <summary>An empty line.</summary>
    public DialogData()
    {
    }

    /// <summary>A line from the dialog file, with its portraits (none gives an empty line with the speaker and place).</summary>
    public DialogData(DialogStep? line, int talkingCharacter = 0, int where = 0)
    {
        TalkingCharacter = talkingCharacter;
        Where = where;
        if (line == null)
        {
            return;
        }

        Speech = line.Text ?? string.Empty;
        LeftCharacterId = line.LeftCharacterId;
        LeftCharacterHead = line.LeftCharacterHead;
        LeftCharacterBody = line.LeftCharacterBody;
        LeftCharacterAnim = line.LeftCharacterAnim ?? string.Empty;
        RightCharacterId = line.RightCharacterId;
        RightCharacterHead = line.RightCharacterHead;
        RightCharacterBody = line.RightCharacterBody;
        RightCharacterAnim = line.RightCharacterAnim ?? string.Empty;
    }

    /// <summary>
    /// Puts a character with its animation in a position of the place; nothing without a character (or 0) or an
    /// animation. "left" faces -1, "right" 1; any other direction keeps the facing.
    /// </summary>
    public void SetAnimatedCharacter(int idx, int? charId, string? anim, string? direction)
    {
        if (charId is not { } id || id == 0 || string.IsNullOrEmpty(anim))
        {
            return;
        }

        CharactersInBuilding[idx] = id;
        AnimationsOfCharactersInBuilding[idx] = anim;
        if (direction == "left")
        {
            CharacterDirections[idx] = -1f;
        }
        else if (direction == "right")
        {
            CharacterDirections[idx] = 1f;
        }
    }
}

/// <summary>A dialog: its lines one after the other on the dialog screen; the rest can be skipped while two or more lines remain.</summary>
public class DialogStepData : MissionStepData
{
    public DialogData[] _dialogs = [];

    public IReadOnlyList<DialogData> Dialogs => _dialogs;

    /// <summary>The step number of a dialog record: the two characters after its first one.</summary>
    public static int ParseStepNumber(string? id)
    {
        if (id == null || id.Length < 3)
        {
            throw new FormatException("The dialog step id \"" + id + "\" has no step number");
        }

        return int.Parse(id.AsSpan(1, 2), NumberStyles.None, CultureInfo.InvariantCulture);
    }

    public override bool LoadData(List<Step> stepsGroup, DataLoadSettings settings)
    {
        ArgumentNullException.ThrowIfNull(stepsGroup);
        _dialogs = new DialogData[stepsGroup.Count];
        var missionId = settings.MissionData?.ID ?? 0;
        for (var i = 0; i < stepsGroup.Count; i++)
        {
            var record = stepsGroup[i];
            try
            {
                var number = ParseStepNumber(record.Id);
                if (settings.DialogsCache == null || !settings.DialogsCache.TryGetValue((missionId, number), out var line) || line == null)
                {
                    throw new KeyNotFoundException(string.Format(CultureInfo.InvariantCulture, "No dialog line r{0}_s{1}", missionId, number));
                }

                var dialog = new DialogData(line, (int)record.Who, (int)record.Where);
                dialog.SetAnimatedCharacter(0, record.CharacterInPos1, record.CharAnimInPos1, record.CharDirInPos1);
                dialog.SetAnimatedCharacter(1, record.CharacterInPos2, record.CharAnimInPos2, record.CharDirInPos2);
                dialog.SetAnimatedCharacter(2, record.CharacterInPos3, record.CharAnimInPos3, record.CharDirInPos3);
                _dialogs[i] = dialog;
            }
            catch (Exception ex) when (ex is FormatException or KeyNotFoundException or OverflowException)
            {
                Logger.LogException(ex);
                Logger.LogError(string.Format(CultureInfo.InvariantCulture, "Error loading dialog: mission id={0} stepData.Id={1} ", missionId, record?.Id));
                _dialogs[i] = new DialogData();
            }
        }

        return true;
    }

    public override void OnStepStart(MissionState missionState)
    {
        base.OnStepStart(missionState);
        state!.StateProgress = [new StepState.Progress(0)];
        if (_dialogs.Length == 0)
        {
            OnStepEnd();
            return;
        }

        Show(0);
        NarrativeMissionsManager.DebugLog(DebugTag + "DialogStep Started");
    }

    /// <summary>The player read the line on screen.</summary>
    public void NextDialog()
    {
        var entry = state?.StateProgress.Count > 0 ? state.StateProgress[0] : null;
        if (entry == null)
        {
            return;
        }

        entry.Sum(1);
        var k = entry.Get();
        NarrativeMissionsManager.DebugLog(DebugTag + "DialogStep Dialog advanced");
        if (k < _dialogs.Length)
        {
            Show(k);
        }
        else
        {
            OnStepEnd();
        }
    }

    /// <summary>The player skipped the rest of the dialog.</summary>
    public void OnSkipDialog() => OnStepEnd();

    public override void OnStepEnd()
    {
        NarrativeMissionsManager.DebugLog(DebugTag + "DialogStep Ended");
        if (Velmor.SDK.GameServices.Current.StoryScreens is { } screens)
        {
            screens.CloseDialog();
        }

        base.OnStepEnd();
    }

    public override void CleanReferences()
    {
    }

    private void Show(int index)
    {
        var screens = Velmor.SDK.GameServices.Current.StoryScreens;
        if (screens == null)
        {
            // Without a dialog screen the line cannot be read; the story goes on rather than stalling.
            Logger.LogError("No dialog screen can show the dialog lines of a mission; the dialog is passed over");
            OnStepEnd();
            return;
        }

        // Skipping is offered while at least two lines remain, counting the one shown.
        screens.ShowDialog(_dialogs[index], NextDialog, index < _dialogs.Length - 1 ? OnSkipDialog : null);
    }
}
