using Platform.Scenes;

// Two components share the short name Timer; content tells them apart by full name.

namespace Platform.Tests.Serialization.Clocks
{
    public sealed class Timer : Component
    {
        public float seconds;
    }
}

namespace Platform.Tests.Serialization.Alarms
{
    public sealed class Timer : Component
    {
        public string sound = "";
    }
}
