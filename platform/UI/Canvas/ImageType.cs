namespace Platform.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rect.</summary>
    Simple,

    /// <summary>Nine pieces: the sprite's borders keep their size, the middle stretches.</summary>
    Sliced,

    /// <summary>Only a <see cref="Image.fillAmount"/> share of the rect, by <see cref="Image.fillMethod"/>.</summary>
    Filled,
}
