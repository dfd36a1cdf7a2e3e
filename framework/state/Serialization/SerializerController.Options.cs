/*
 * Chooses which lifecycle events load or save state.
 */
namespace Kestrune.Common.Persistence;

public partial class SerializerController
{
    [Serializable]
    public class Options
    {
        public bool loadOnCreate;
        /// <summary>
        /// When false, pausing cancels any pending write.
        /// </summary>
        public bool saveOnPause;
        public bool saveOnQuit;
    }
}
