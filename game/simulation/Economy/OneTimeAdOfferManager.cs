using Kestrune.Common;
using Kestrune.Common.Economy;
using Kestrune.Common.Events;
using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;

namespace Velmora.Core;

/// <summary>
/// Every couple of minutes prepares a bonus for watching a rewarded advertisement: the resource the player lacked
/// most, else coins, worth a multiple of its balance per minute, plus a draw of a secondary pool. Watching shortens
/// the wait to the next offer by 15 s, declining lengthens it, within half and one and a half times the first wait.
/// </summary>
[RequireComponent(typeof(RemoteConfigResolver))]
public class OneTimeAdOfferManager : ComponentInvoker, IRewardable
{
    public const float DelayStep = 15f;
    public const double ResourceMinimum = 150;
    public const double CoinsMinimum = 2000;

    [Serialized] GlobalBalanceMonitor? _globalBalanceMonitor = null;
    [Serialized] CurrencyShortageMonitor? _currencyShortageMonitor = null;

    /// <summary>In seconds. Everytime the player watches the ad, ad delay is decreasing and vice versa.</summary>
    [Serialized, Positive] float _delay = 120f;

    /// <summary>Default offer generosity multiplier. For example, 3 means that the player will be offered a coin income per minute multiplied by 3.</summary>
    [Serialized, NonNegative, RemoteConfig("AdOfferGenerosity.Coins")] int _generosityCoinsOffer = 3;

    /// <summary>Resource offer generosity multiplier. For example, 10 means that the player will be offered a stone defficit per minute multiplied by 10.</summary>
    [Serialized, NonNegative, RemoteConfig("AdOfferGenerosity.Resource")] int _generosityResourceOffer = 10;

    /// <summary>Default offer type when there is no shortage for basic resources.</summary>
    [Serialized] ResourceConfig? _defaultOffer = null;

    /// <summary>The types a shortage offer may be made in.</summary>
    [Serialized] ResourceConfig?[] _offeredTypes = [];

    /// <summary>Drawn into every offer after the main amount.</summary>
    [Serialized] RewardPool? _secondary = null;

    [Serialized] BoolEvent? _onAdOfferAvailable = null;
    [Serialized] RewardEvent? _rewardEvent = null;

    bool _adOfferActive;
    float _initialDelay;
    currency[] _rewards = [];
    Action? _offer;
    readonly List<CurrencyType> _accepted = [];

    /// <summary>The prepared offer; empty before the first.</summary>
    public currency[] rewards => _rewards;

    public bool adOfferActive => _adOfferActive;

    /// <summary>The wait before the next offer, in seconds.</summary>
    public float delay => _delay;

    /// <summary>Raised with each offer prepared, for whoever reports them (the headless trace).</summary>
    public event Callback<currency[]>? onOfferPrepared;

    protected override void Start()
    {
        _initialDelay = _delay;
        _onAdOfferAvailable?.Invoke(false);
        _offer = OfferAdBonus;
        InvokeRepeating(_offer, _delay, _delay);
    }

    /// <summary>Prepares an offer and announces it, unless one is out already.</summary>
    public void OfferAdBonus()
    {
        if (_adOfferActive) return;
        _rewards = PrepareOffer();
        _adOfferActive = true;
        if (_currencyShortageMonitor.IsAlive()) _currencyShortageMonitor.ResetShortage();
        onOfferPrepared?.Invoke(_rewards);
        _onAdOfferAvailable?.Invoke(true);
    }

    /// <summary>The ad screen's answer: true when the advertisement was watched. Ignored with no offer out.</summary>
    public void OnOfferAccepted(bool accepted)
    {
        if (!_adOfferActive)
        {
            // A second answer to one offer would pay it again and move the wait twice.
            Log.Warning($"{name}: an ad offer was {(accepted ? "accepted" : "declined")} with none out; ignored", this);
            return;
        }
        float next = _delay + (accepted ? -DelayStep : DelayStep);
        _delay = Math.Clamp(next, 0.5f * _initialDelay, 1.5f * _initialDelay);
        _offer ??= OfferAdBonus;
        CancelInvoke(_offer);
        InvokeRepeating(_offer, _delay, _delay);
        _adOfferActive = false;
        _onAdOfferAvailable?.Invoke(false);
        // The offer's own amounts: the next offer replaces the manager's, while this reward may still be pending.
        if (accepted) _rewardEvent?.Invoke(new RewardEvent.RewardWrapper(_rewards));
    }

    /// <summary>The main amount (the worst shortage among the offered types, else the default type), then a secondary draw.</summary>
    public currency[] PrepareOffer()
    {
        _accepted.Clear();
        foreach (var offered in _offeredTypes)
            if (offered is not null && offered.IsDiscovered()) _accepted.Add(offered);
        var shortage = _currencyShortageMonitor.IsAlive() ? _currencyShortageMonitor.GetHighestShortage(_accepted) : default;

        CurrencyType? offerType;
        int generosity;
        double minimum;
        if (shortage != 0 && shortage.type is { } lacking && !ReferenceEquals(lacking, _defaultOffer))
        {
            offerType = lacking;
            generosity = _generosityResourceOffer;
            minimum = ResourceMinimum;
        }
        else
        {
            offerType = _defaultOffer;
            generosity = _generosityCoinsOffer;
            minimum = CoinsMinimum;
        }
        var perMinute = _globalBalanceMonitor.IsAlive() ? _globalBalanceMonitor.GetBalance(offerType) : new currency(0, offerType);
        double scaled = Math.Abs((double)(perMinute * generosity));
        var main = new currency(Math.Max(minimum, scaled), offerType);

        var secondary = _secondary.IsAlive() ? _secondary.Draw().rewards : [];
        var offer = new currency[1 + secondary.Length];
        offer[0] = main;
        secondary.CopyTo(offer, 1);
        return offer;
    }
}
