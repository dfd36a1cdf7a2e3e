namespace Kestrune.UI;

public partial class ValueInterpolator
{
    /// <summary>One value a run moves; the factor is the eased progress.</summary>
    public interface Interpolation
    {
        void Interpolate(float factor);
    }
}
