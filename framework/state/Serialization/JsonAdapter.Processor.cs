using Platform.Core;

namespace Kestrune.Common.Persistence;

public partial class JsonAdapter
{
    /// <summary>
    /// Runs the save hooks of one save or load: before-hooks at once, after-hooks on the main thread (posted when
    /// the work runs elsewhere, counted until they have run).
    /// </summary>
    public sealed class Processor : ISaveJsonHooks
    {
        readonly MainThreadContext? _mainThreadContext = SynchronizationContext.Current as MainThreadContext;
        readonly CountdownEvent _countdown = new(1);

        bool onMainThread => _mainThreadContext is null || _mainThreadContext.isMainThread;

        public void BeforeWrite(object obj)
        {
            if (obj is ObjectSerializer.Callbacks c) c.OnBeforeSerialize();
        }

        public void AfterWrite(object obj)
        {
            if (obj is ObjectSerializer.Callbacks c) OnMain(c, static c => c.OnAfterSerialize());
        }

        public void BeforeRead(object obj)
        {
            if (obj is ObjectSerializer.Callbacks c) c.OnBeforeDeserialize();
        }

        public void AfterRead(object obj)
        {
            if (obj is ObjectSerializer.Callbacks c) OnMain(c, static c => c.OnAfterDeserialize());
        }

        /// <summary>Waits, off the main thread, until every posted hook has run; never blocks the main thread.</summary>
        public void Finish()
        {
            if (onMainThread) return;
            _countdown.Signal();
            _countdown.Wait();
        }

        void OnMain(ObjectSerializer.Callbacks target, Action<ObjectSerializer.Callbacks> hook)
        {
            if (onMainThread)
            {
                hook(target);
                return;
            }
            _countdown.AddCount();
            _mainThreadContext!.Post(_ =>
            {
                try { hook(target); }
                catch (Exception e) { Log.Exception(e); }
                finally { _countdown.Signal(); }
            }, null);
        }
    }
}
