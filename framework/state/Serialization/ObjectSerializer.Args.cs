namespace Kestrune.Common.Persistence;

public partial class ObjectSerializer
{
    /// <summary>What an adapter prepared for one save or load.</summary>
    public readonly struct Args(object? argument)
    {
        public object? argument { get; } = argument;

        public T As<T>() => Util.Cast<T>(argument);
    }
}
