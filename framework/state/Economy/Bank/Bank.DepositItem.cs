namespace Kestrune.Common.Economy;

public partial class Bank
{
    /// <summary>One balance, with the channel that tells each change of it.</summary>
    public sealed class DepositItem
    {
        internal DepositItem(currency value, CurrencyEvent changeEvent)
        {
            this.value = value;
            this.changeEvent = changeEvent;
        }

        /// <summary>The balance, always of its deposit's type.</summary>
        public currency value { get; internal set; }

        /// <summary>Raised with the new balance whenever this deposit changes.</summary>
        public CurrencyEvent changeEvent { get; }

        /// <summary>Told only when a change turns whether the balance covers one of their amounts.</summary>
        internal CoverageWatchList coverageWatches { get; } = new();
    }
}
