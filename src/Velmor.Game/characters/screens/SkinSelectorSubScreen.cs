namespace Velmor.Characters;

/// <summary>The skins tab of the character screen.</summary>
public class SkinSelectorSubScreen : CharacterSubScreen
{
}
