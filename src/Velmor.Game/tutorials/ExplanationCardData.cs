using Velmor.Engine;
using Velmor.UI;

namespace Velmor.Tutorials;

/// <summary>A designer explanation card: its kind and, per step, a picture and a text key.</summary>
public class ExplanationCardData
{
    public ExplanationType ExplanationType;
    public List<Sprite?> StepSprites = [];
    public List<string> StepKeyText = [];
}
