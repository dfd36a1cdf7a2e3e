namespace Platform.UI;

/// <summary>A font file that can't be read: the message names the file, the place in it and the reason.</summary>
public sealed class FontFormatException(string message) : Exception(message);
