namespace Platform.Core;

/// <summary>
/// Replaces a file whole: the bytes go to a temporary file beside it, are flushed to disk, and the
/// temporary file is renamed over the target. A reader sees the old file or the new one, never half.
/// </summary>
internal static class AtomicFile
{
    /// <summary>A unique sibling of <paramref name="path"/>, so concurrent writers never share one.</summary>
    internal static string TempPathFor(string path) => $"{path}.tmp-{Guid.NewGuid():N}";

    internal static void Write(string path, ReadOnlySpan<byte> bytes, string? tempPath = null)
    {
        var target = Path.GetFullPath(path);
        var temp = Prepare(target, tempPath);
        var created = false;
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                created = true;
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, target, overwrite: true);
        }
        catch (Exception)
        {
            if (created)
                Discard(temp);
            throw;
        }
    }

    internal static async Task WriteAsync(string path, ReadOnlyMemory<byte> bytes, CancellationToken cancellationToken, string? tempPath = null)
    {
        var target = Path.GetFullPath(path);
        var temp = Prepare(target, tempPath);
        var created = false;
        try
        {
            var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, useAsync: true);
            await using (stream.ConfigureAwait(false))
            {
                created = true;
                await stream.WriteAsync(bytes, cancellationToken).ConfigureAwait(false);
                await stream.FlushAsync(cancellationToken).ConfigureAwait(false);
                stream.Flush(flushToDisk: true);
            }
            // Last chance to cancel: past the rename the new content is in place.
            cancellationToken.ThrowIfCancellationRequested();
            File.Move(temp, target, overwrite: true);
        }
        catch (Exception)
        {
            if (created)
                Discard(temp);
            throw;
        }
    }

    static string Prepare(string target, string? tempPath)
    {
        var folder = Path.GetDirectoryName(target);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        return tempPath ?? TempPathFor(target);
    }

    static void Discard(string temp)
    {
        try
        {
            File.Delete(temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not remove the temporary file {temp}: {e.Message}");
        }
    }
}
