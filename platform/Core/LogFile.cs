namespace Platform.Core;

/// <summary>
/// The log's file, appended to. Once it reaches its size limit it is moved to <c>log.txt.1</c> (replacing the one
/// before) and begun anew, so the log keeps at most two files' worth. Write failures throw; the log decides.
/// </summary>
internal sealed class LogFile : IDisposable
{
    public const long DefaultMaxBytes = 5L * 1024 * 1024;

    readonly long _maxBytes;
    StreamWriter? _writer;

    LogFile(string path, long maxBytes)
    {
        this.path = path;
        _maxBytes = maxBytes;
    }

    public string path { get; }

    public string previousPath => path + ".1";

    /// <summary>Opens the file for appending; one a previous run left at the limit is rotated first.</summary>
    public static LogFile Open(string path, long maxBytes)
    {
        if (maxBytes <= 0) throw new ArgumentOutOfRangeException(nameof(maxBytes), "The log size limit must be positive.");
        var file = new LogFile(path, maxBytes);
        try
        {
            file.OpenWriter();
            file.RotateWhenFull();
            return file;
        }
        catch (Exception)
        {
            file.Dispose();
            throw;
        }
    }

    public void WriteLine(string line)
    {
        ObjectDisposedException.ThrowIf(_writer is null, this);
        _writer.WriteLine(line);
        RotateWhenFull();
    }

    public void Dispose()
    {
        var writer = _writer;
        _writer = null;
        writer?.Dispose();
    }

    // Checked after a line, so a file ends at the first line that reaches the limit: lines are never split.
    void RotateWhenFull()
    {
        if (_writer!.BaseStream.Position < _maxBytes)
            return;
        Dispose();
        File.Move(path, previousPath, overwrite: true);
        OpenWriter();
    }

    void OpenWriter()
    {
        // Shared so tools (and tests) can read the log while the game runs.
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _writer = new StreamWriter(stream) { AutoFlush = true };
    }
}
