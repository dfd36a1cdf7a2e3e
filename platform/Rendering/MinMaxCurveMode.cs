/*
 * Selects a MinMaxCurve's form; Constant is zero, the enum's default value.
 */
namespace Platform.Rendering;

public enum MinMaxCurveMode
{
    Constant,
    TwoConstants,
    Curve,
    TwoCurves,
}
