namespace Kestrune.Common;

/// <summary>The save scrambling key from the environment is unusable; the app must stop rather than guess.</summary>
public sealed class SaveKeyException(string message) : Exception(message);
