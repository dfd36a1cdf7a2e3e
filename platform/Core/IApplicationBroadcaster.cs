namespace Platform.Core;

/// <summary>Passes application events on to the scene's components, before the static events are raised.</summary>
internal interface IApplicationBroadcaster
{
    void OnPause(bool paused);

    void OnFocus(bool focused);

    void OnQuit();
}
