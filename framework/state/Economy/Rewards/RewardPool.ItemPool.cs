using System.Text.Json.Serialization;

namespace Kestrune.Common.Economy;

public partial class RewardPool
{
    /// <summary>One slot of a pool: how many units it pays and the candidates it draws from.</summary>
    [Serializable]
    public class ItemPool
    {
        /// <summary>A designer's label; the code never reads it.</summary>
        public string type = "";

        public ModifiableInteger count = new();

        /// <summary>The candidates; only those that are reward-pool items count.</summary>
        [JsonConverter(typeof(IdentifiableConverter))]
        public List<IdentifiableObject> items = [];
    }
}
