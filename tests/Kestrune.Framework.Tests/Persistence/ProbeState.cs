/*
 * Holds one number in a class, so a write through a fetched reference changes the stored entry.
 */
namespace Kestrune.Framework.Tests.Persistence;

[Serializable]
public sealed class ProbeState
{
    public double value;
}
