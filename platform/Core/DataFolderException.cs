namespace Platform.Core;

/// <summary>A folder the game must write to can't be made or used; the message names the folder and why.</summary>
public sealed class DataFolderException(string message, Exception? inner = null) : IOException(message, inner)
{
}
