namespace Velmor.Engine;

/// <summary>Identifies the engine layer's assembly.</summary>
public static class EngineInfo
{
    public const string Name = "Velmor.Engine";
}
