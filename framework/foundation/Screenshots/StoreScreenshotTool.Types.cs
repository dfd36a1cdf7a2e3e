using Platform.Serialization;

namespace Kestrune.Common;

public partial class StoreScreenshotTool
{
    /// <summary>One screen size the store wants, and the label its folder and file names carry.</summary>
    [Serializable]
    public sealed class Resolution
    {
        public string label = "";

        /// <summary>Width and height in pixels.</summary>
        [Positive] public int[] dimensions = [1080, 1920];

        public int width => dimensions.Length > 0 ? dimensions[0] : 0;

        public int height => dimensions.Length > 1 ? dimensions[1] : 0;
    }

    /// <summary>Samples per pixel, 2 to the value.</summary>
    public enum Antialiasing
    {
        x1 = 0,
        x2 = 1,
        x4 = 2,
        x8 = 3,
    }

    public enum FileFormat
    {
        JPG = 0,
        PNG = 1,
    }
}
