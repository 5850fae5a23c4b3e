namespace Velmor.City;

/// <summary>A definition that the catalogue keeps by element id.</summary>
public interface IElementData
{
    int GetElementID();

    bool IsElementActive();
}
