namespace Kestrune.Common.Persistence;

/// <summary>A piece of saved state that can tell whether it holds anything (an empty one means a new game).</summary>
public interface IState
{
    bool isEmpty { get; }
}
