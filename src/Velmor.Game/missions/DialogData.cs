using Velmor.API.Narratives;

namespace Velmor.NarrativeMissions;

/// <summary>
/// One line of a mission dialog: what is said, who says it, where the city looks while it is said (nothing, a
/// placed building or a background picture), who stands at the building's points, and the two portraits of the
/// speech bubble.
/// </summary>
public class DialogData
{
    /// <summary>Positions a line can place characters at.</summary>
    public const int POSITIONS = 3;

    /// <summary>The text of the line.</summary>
    public string Speech = string.Empty;

    /// <summary>The id of the character who speaks.</summary>
    public int TalkingCharacter;

    /// <summary>0: the characters where they stand; a grid element id: that building; anything else: a picture id.</summary>
    public int Where;

    /// <summary>The character at each position (0: nobody).</summary>
    public int[] CharactersInBuilding = new int[POSITIONS];

    /// <summary>The animation of the character at each position.</summary>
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

    /// <summary>An empty line: no text, zeros, the three positions empty.</summary>
    public DialogData()
    {
    }

    /// <summary>A line with the text and portraits of a dialog line of the game data (none gives an empty line).</summary>
    public DialogData(DialogStep? line)
    {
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
}
