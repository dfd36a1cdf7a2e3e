using System.Text;

namespace Platform.Core;

/// <summary>
/// File access for game code that must not stall a frame. Writes are atomic: a cancelled or failed
/// write leaves the old file as it was and no temporary file behind.
/// </summary>
public static class AsyncFile
{
    static readonly UTF8Encoding s_utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    public static Task<byte[]> ReadAllBytesAsync(string path, CancellationToken cancellationToken = default) =>
        File.ReadAllBytesAsync(path, cancellationToken);

    /// <summary>Reads UTF-8 text; a byte-order mark, if any, is skipped.</summary>
    public static Task<string> ReadAllTextAsync(string path, CancellationToken cancellationToken = default) =>
        File.ReadAllTextAsync(path, Encoding.UTF8, cancellationToken);

    /// <summary>Replaces the file with <paramref name="bytes"/>, creating its folder if needed.</summary>
    public static Task WriteAllBytesAsync(string path, ReadOnlyMemory<byte> bytes, CancellationToken cancellationToken = default) =>
        AtomicFile.WriteAsync(path, bytes, cancellationToken);

    /// <summary>Replaces the file with <paramref name="text"/> as UTF-8 without a byte-order mark.</summary>
    public static Task WriteAllTextAsync(string path, string text, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(text);
        return AtomicFile.WriteAsync(path, s_utf8NoBom.GetBytes(text), cancellationToken);
    }

    public static bool Exists(string path) => File.Exists(path);

    public static bool FolderExists(string path) => Directory.Exists(path);

    /// <summary>Creates the folder and any missing parents; one that exists already is fine.</summary>
    public static void CreateFolder(string path) => Directory.CreateDirectory(path);

    /// <summary>True when a file or a folder already has this name, so nothing new can be moved there.</summary>
    public static bool IsTaken(string path) => File.Exists(path) || Directory.Exists(path);

    /// <summary>
    /// The files directly in <paramref name="folder"/> whose names match <paramref name="pattern"/> ("*" and "?"),
    /// taken at once so the caller may remove them while it walks; none when the folder is missing.
    /// </summary>
    public static string[] FilesIn(string folder, string pattern) =>
        Directory.Exists(folder) ? Directory.GetFiles(folder, pattern) : [];

    /// <summary>Renames <paramref name="from"/> to <paramref name="to"/>, replacing <paramref name="to"/> when asked.</summary>
    public static void Move(string from, string to, bool overwrite = false) => File.Move(from, to, overwrite);

    /// <summary>Deletes the file; a missing file (or folder) is not an error.</summary>
    public static void Delete(string path)
    {
        if (File.Exists(path))
            File.Delete(path);
    }
}
