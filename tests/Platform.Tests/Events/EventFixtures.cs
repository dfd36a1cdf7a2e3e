/*
 * Supplies the two components that the event tests wire together. Switchboard raises events with
 * one, two or three arguments, and Listener receives them, recording most calls as text in heard
 * and sums in total.
 */
using Platform.Events;
using Platform.Scenes;

namespace Platform.Tests.Events;

public sealed class Switchboard : Component
{
    public SceneEvent<int> onValue = new();
    public SceneEvent<string, int> onPair = new();
    public SceneEvent<int, int, int> onTriple = new();
}

/// <summary>Methods of every parameter kind a persistent call can reach; each call is written down.</summary>
public sealed class Listener : Component
{
    [NonSerialized] public List<string> heard = [];
    [NonSerialized] public int total;

    public void Take(int value) => heard.Add($"Take({value})");
    public void Ping() => heard.Add("Ping()");
    /// <summary>
    /// Takes a long, so a constant beyond the int range has a method to match.
    /// </summary>
    public void Count(long value) => heard.Add($"Count({value})");
    public void Scale(float value) => heard.Add($"Scale({value})");
    public void Precise(double value) => heard.Add($"Precise({value})");
    public void Say(string value) => heard.Add($"Say({value})");
    public void Toggle(bool value) => heard.Add($"Toggle({value})");
    public void Point(SceneObject target) => heard.Add($"Point({target.name})");
    public void Pair(string text, int number) => heard.Add($"Pair({text}, {number})");
    /// <summary>
    /// Sum and Add just add to a number, unlike the methods that build strings, so the allocation
    /// test can call them without allocating.
    /// </summary>
    public void Sum(int a, int b, int c) => total += a + b + c;
    public void Add(int value) => total += value;
    public void Boom() => throw new InvalidOperationException("boom");
}
