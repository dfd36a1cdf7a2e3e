using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// The far figures of one world and how tall each was drawn when last measured. After a render's views are known,
/// every figure is measured again when the views' scale changed; otherwise only those that might have crossed the
/// far line by moving: the ones measured within a factor of two of it, and each frame a sixteenth of the rest, in
/// turn (a figure drawn twice or half the line's height would have to double or halve its distance to the camera).
/// </summary>
sealed class FarFigureSet
{
    const int Turns = 16;
    const float Band = 2f;

    FarFigure?[] _figures = new FarFigure?[16];
    float[] _pixels = new float[16];
    int _count;
    int _turn;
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
        _count++;
    }

    public void Remove(FarFigure figure)
    {
        int index = figure.figureIndex;
        if (index < 0) return;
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
        const float low = FarDetail.Pixels / Band, high = FarDetail.Pixels * Band;
        // Switching adds and removes renderers, never figures, so the list holds still.
        for (int i = 0; i < _count; i++)
        {
            float was = _pixels[i];
            if (!rescaled && (was < low || was > high) && i % Turns != turn) continue;
            var figure = _figures[i]!;
            float height = figure.farHeight;
            float perUnit = world.PixelsPerUnitAt(figure.transform.position);
            _pixels[i] = height * perUnit;
            figure.SetFar(FarDetail.IsFar(height, perUnit));
        }
    }

    bool SameScales(List<(Vector4 depth, float pixels)> scales)
    {
        if (scales.Count != _scales.Count) return false;
        for (int i = 0; i < scales.Count; i++)
            if (scales[i] != _scales[i]) return false;
        return true;
    }
}
