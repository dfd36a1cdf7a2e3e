namespace Kestrune.Common.Economy;

/// <summary>Anything that yields rewards, read when the reward is paid out.</summary>
public interface IRewardable
{
    currency[] rewards { get; }
}
