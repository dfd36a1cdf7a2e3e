namespace Velmora.Core;

public partial class ResourceProducer
{
    /// <summary>How a producer reacts when an energy ingredient runs out.</summary>
    public enum EnergyPolicy
    {
        /// <summary>Never stops for energy.</summary>
        Off = 0,
        /// <summary>Stops when, while not working, an energy input is found empty after a supply.</summary>
        Modest = 1,
        /// <summary>Stops when it goes idle with an energy input empty.</summary>
        Moderate = 2,
        /// <summary>Stops when it goes idle with an energy input short of its demand.</summary>
        Strict = 3,
    }
}
