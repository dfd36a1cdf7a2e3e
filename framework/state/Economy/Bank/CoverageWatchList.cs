using System.Buffers;
using Kestrune.Common.Events;
using Platform.Core;

namespace Kestrune.Common.Economy;

/// <summary>
/// The callbacks that want to hear of one deposit only when it starts or stops covering an amount of theirs, kept
/// sorted by that amount. A change of the balance finds the few amounts it crossed with two binary searches, so a
/// thousand buildings pricing their next upgrade cost nothing while coins come and go below or above their prices.
/// </summary>
internal sealed class CoverageWatchList
{
    double[] _amounts = new double[4];
    Callback<currency>?[] _callbacks = new Callback<currency>?[4];
    int _count;

    // The callbacks of each raise in progress, so a removal during a raise reaches the ones not called yet.
    readonly List<(Callback<currency>?[] buffer, int count)> _raising = [];

    public int count => _count;

    /// <summary>Watches the amount; one that can never be covered (0 or below, NaN) never turns and is not kept.</summary>
    public void Add(Callback<currency> callback, double amount)
    {
        if (!(amount > 0)) return;
        if (_count == _amounts.Length)
        {
            Array.Resize(ref _amounts, _count * 2);
            Array.Resize(ref _callbacks, _count * 2);
        }
        int index = FirstAbove(amount);
        Array.Copy(_amounts, index, _amounts, index + 1, _count - index);
        Array.Copy(_callbacks, index, _callbacks, index + 1, _count - index);
        _amounts[index] = amount;
        _callbacks[index] = callback;
        _count++;
    }

    /// <summary>Drops every watch of the callback (same target and method), also from the raises in progress.</summary>
    public void Remove(Callback<currency> callback)
    {
        int kept = 0;
        for (int i = 0; i < _count; i++)
        {
            if (_callbacks[i] is { } registered && registered.Equals(callback)) continue;
            _amounts[kept] = _amounts[i];
            _callbacks[kept++] = _callbacks[i];
        }
        Array.Clear(_callbacks, kept, _count - kept);
        _count = kept;
        foreach (var (buffer, n) in _raising)
            for (int i = 0; i < n; i++)
                if (buffer[i] is { } pending && pending.Equals(callback)) buffer[i] = null;
    }

    /// <summary>
    /// Calls, in the order of their amounts, the watches whose coverage the move from <paramref name="before"/> to the
    /// balance turned: those above the lower of the two and at most the higher.
    /// </summary>
    public void Raise(double before, currency balance)
    {
        double after = (double)balance;
        if (before == after || _count == 0) return;
        int from = FirstAbove(Math.Min(before, after));
        int to = FirstAbove(Math.Max(before, after));
        Call(from, to, balance);
    }

    /// <summary>Calls every watch: the balance changed without a raise (a restore).</summary>
    public void RaiseAll(currency balance) => Call(0, _count, balance);

    void Call(int from, int to, currency balance)
    {
        int n = to - from;
        if (n <= 0) return;
        var buffer = ArrayPool<Callback<currency>?>.Shared.Rent(n);
        Array.Copy(_callbacks, from, buffer, 0, n);
        _raising.Add((buffer, n));
        try
        {
            for (int i = 0; i < n; i++)
            {
                if (buffer[i] is not { } callback) continue;
                try { callback(balance); }
                catch (Exception e) { Log.Exception(e); }
            }
        }
        finally
        {
            _raising.RemoveAt(_raising.Count - 1);
            Array.Clear(buffer, 0, n);
            ArrayPool<Callback<currency>?>.Shared.Return(buffer);
        }
    }

    // The first index whose amount is above the value (the count when none is).
    int FirstAbove(double value)
    {
        int low = 0, high = _count;
        while (low < high)
        {
            int middle = (low + high) >>> 1;
            if (_amounts[middle] > value) high = middle;
            else low = middle + 1;
        }
        return low;
    }
}
