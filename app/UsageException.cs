namespace Velmora.App;

/// <summary>A command line that can't be run; the message says what is wrong with it.</summary>
internal sealed class UsageException(string message) : Exception(message)
{
}
