/*
 * Ranks log lines by severity: Log sends Error and above to standard error, so order matters.
 */
namespace Platform.Core;

public enum LogLevel
{
    Info,
    Warning,
    Error,
    Exception,
}
