/*
 * Holds plain data: a pool lists curves, each with a text key, a translate-or-scale kind and a
 * nullable curve.
 */
namespace ToolPackage.Data;

/// <summary>Named animation curves authored as data.</summary>
public sealed class AnimationCurvesPool
{
    public List<CurveData> curves = new();
}

public sealed class CurveData
{
    public enum AnimationType { translate = 0, scale = 1 }

    public string key = "";
    public AnimationType animationType;
    public AnimationCurve? curve;
}
