using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// The far figures of one world and how tall each was drawn when last measured. After a render's views are known,
/// every figure is measured again when the views' scale changed; otherwise only those that might have crossed the
/// far line by moving: the ones measured within a tenth of it, and each frame a sixteenth of the rest, in turn (to
/// cross from outside that band in sixteen frames, a walker would have to change its distance to the camera by a
/// tenth in about a quarter of a second; an orthographic view doesn't depend on the distance at all).
/// </summary>
sealed class FarFigureSet
{
    const int Turns = 16;
    const float Band = 1.1f;

    FarFigure?[] _figures = new FarFigure?[16];
    float[] _pixels = new float[16];
    int _count;
    int _turn;
    int _banded;
    readonly List<(Vector4 depth, float pixels)> _scales = [];

    public int count => _count;

    public void Add(FarFigure figure)
    {
        if (figure.figureIndex >= 0) return;
        if (_count == _figures.Length)
        {
            Array.Resize(ref _figures, _count * 2);
            Array.Resize(ref _pixels, _count * 2);
        }
        figure.figureIndex = _count;
        _figures[_count] = figure;
        // Inside the band, so the next render measures it.
        _pixels[_count] = FarDetail.Pixels;
        _banded++;
        _count++;
    }

    public void Remove(FarFigure figure)
    {
        int index = figure.figureIndex;
        if (index < 0) return;
        if (InBand(_pixels[index])) _banded--;
        int last = --_count;
        if (index != last)
        {
            _figures[index] = _figures[last];
            _pixels[index] = _pixels[last];
            _figures[index]!.figureIndex = index;
        }
        _figures[last] = null;
        figure.figureIndex = -1;
    }

    public void Clear()
    {
        for (int i = 0; i < _count; i++) _figures[i]!.figureIndex = -1;
        Array.Clear(_figures);
        _count = 0;
        _banded = 0;
        _scales.Clear();
    }

    /// <summary>Switches the figures that crossed the far line in the views just worked out.</summary>
    public void Refresh(WorldRenderer world, List<(Vector4 depth, float pixels)> scales)
    {
        bool rescaled = !SameScales(scales);
        if (rescaled)
        {
            _scales.Clear();
            _scales.AddRange(scales);
        }
        int turn = _turn = (_turn + 1) % Turns;
        if (rescaled || _banded > 0)
        {
            // Switching adds and removes renderers, never figures, so the list holds still.
            for (int i = 0; i < _count; i++)
                if (rescaled || InBand(_pixels[i]) || i % Turns == turn) Measure(world, i);
        }
        else
            for (int i = turn; i < _count; i += Turns) Measure(world, i);
    }

    void Measure(WorldRenderer world, int i)
    {
        var figure = _figures[i]!;
        float height = figure.farHeight;
        float perUnit = world.PixelsPerUnitAt(figure.transform.position);
        float pixels = height * perUnit;
        _banded += (InBand(pixels) ? 1 : 0) - (InBand(_pixels[i]) ? 1 : 0);
        _pixels[i] = pixels;
        figure.SetFar(FarDetail.IsFar(height, perUnit));
    }

    static bool InBand(float pixels) => pixels is >= FarDetail.Pixels / Band and <= FarDetail.Pixels * Band;

    bool SameScales(List<(Vector4 depth, float pixels)> scales)
    {
        if (scales.Count != _scales.Count) return false;
        for (int i = 0; i < scales.Count; i++)
            if (scales[i] != _scales[i]) return false;
        return true;
    }
}
