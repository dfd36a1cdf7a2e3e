namespace Platform.Input;

/// <summary>
/// What a backend reads of one button at a poll: whether it is down now, and whether it went down or came up at
/// any time since the last poll (the edges a backend collects between polls).
/// </summary>
internal readonly record struct ButtonReading(bool down, bool pressed, bool released);
