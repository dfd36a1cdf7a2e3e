namespace Kestrune.Framework.Tests.Persistence;

/// <summary>Something a persister handles, counting what it was asked to do.</summary>
public interface IProbe
{
    string key { get; }
    double value { get; set; }
    int restores { get; }
    int persists { get; }
    bool failing { get; set; }
    void Change(double newValue);
}
