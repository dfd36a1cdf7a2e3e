using Platform.Core;

namespace Platform.Rendering;

/// <summary>
/// One loop's short-lived render textures: those given back are kept for the next request of the same shape, up to
/// <see cref="MaxKept"/>; past that they are freed, and the kept ones are freed when the loop ends (the window's
/// surfaces while its context still lives). Portrait and icon renders take one for a few frames at a time.
/// </summary>
internal sealed class TemporaryRenderTextures
{
    public const int MaxKept = 8;

    readonly List<RenderTexture> _kept = [];
    int _taken;

    public static TemporaryRenderTextures For(GameLoop loop)
    {
        var textures = new TemporaryRenderTextures();
        loop.ended += textures.ReleaseKept;
        return textures;
    }

    void ReleaseKept()
    {
        foreach (var texture in _kept) texture.Release();
        _kept.Clear();
    }

    public (int taken, int kept) counts => (_taken, _kept.Count);

    public RenderTexture Take(int width, int height, int depth, int antiAliasing)
    {
        for (int i = 0; i < _kept.Count; i++)
        {
            var kept = _kept[i];
            if (kept.width != width || kept.height != height || kept.depth != depth || kept.antiAliasing != antiAliasing) continue;
            _kept.RemoveAt(i);
            return Lend(kept);
        }
        return Lend(new RenderTexture(width, height, antiAliasing, depth));
    }

    RenderTexture Lend(RenderTexture texture)
    {
        texture.isTemporary = true;
        _taken++;
        return texture;
    }

    public void Give(RenderTexture texture)
    {
        if (!texture.isTemporary)
            throw new ArgumentException($"This {texture.width}x{texture.height} render texture was not taken as a temporary one, or was given back already.", nameof(texture));
        texture.isTemporary = false;
        // One taken in an earlier loop was never counted here.
        _taken = Math.Max(0, _taken - 1);
        if (texture.isReleased) return;
        if (_kept.Count < MaxKept) _kept.Add(texture);
        else texture.Release();
    }
}
