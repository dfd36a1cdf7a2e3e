using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;
using Platform.UI;

namespace Velmora.UI;

/// <summary>The advisor's text box: shows its news each time it is enabled.</summary>
public class AdvisorPanel : Component
{
    public string news = "";

    [Serialized] TextLabel? _text = null;

    protected override void OnEnable()
    {
        if (!_text.IsAlive())
        {
            Log.Error($"{sceneObject.name}: {nameof(AdvisorPanel)} has no label for its news.", this);
            return;
        }
        _text.SetText(news);
    }
}
