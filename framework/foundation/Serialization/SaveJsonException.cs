namespace Kestrune.Common.Persistence;

/// <summary>A save-file JSON text that cannot be read into the state, or a state that cannot be written.</summary>
public sealed class SaveJsonException(string message, Exception? inner = null) : Exception(message, inner);
