namespace Kestrune.Common.Persistence;

public partial class ObjectSerializer
{
    /// <summary>
    /// Hooks the save file calls on every object that has them, in this order: before and after writing, before
    /// and after reading.
    /// </summary>
    public interface Callbacks
    {
        void OnBeforeSerialize();

        void OnAfterSerialize();

        void OnBeforeDeserialize();

        void OnAfterDeserialize();
    }
}
