/*
 * An object state for CellStore, saved as level, then label.
 */
namespace Kestrune.Framework.Tests.Persistence;

[Serializable]
public sealed class CellState
{
    public int level;
    public string label = "";
}
