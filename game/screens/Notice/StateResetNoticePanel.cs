using Kestrune.Common;
using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;
using Platform.UI;
using Velmora.Util;

namespace Velmora.UI;

/// <summary>
/// Tells the player that an old saved game was not kept: claiming pays the compensation once and dismisses the
/// panel; the refund request opens a mail with the template as its body. A badge listener on an always-active
/// parent activates the panel's object while the notice is owed.
/// </summary>
[RequireComponent(typeof(AutoResolver))]
public class StateResetNoticePanel : Component
{
    [Serialized] GameSettings? _settings = null;
    [Serialized] string _requestRefundTemplate = "";
    [Serialized] Button? _claimButton = null;

    [Resolve] public StateMigrationHandler? handler { get; set; }

    // Kept so the listener added in Awake is the one removed in OnDestroy.
    Action? _onClaimClicked;

    public Button? claimButton
    {
        get => _claimButton;
        set => _claimButton = value;
    }

    public GameSettings? settings
    {
        get => _settings;
        set => _settings = value;
    }

    public string requestRefundTemplate
    {
        get => _requestRefundTemplate;
        set => _requestRefundTemplate = value ?? "";
    }

    protected override void Awake()
    {
        if (!_claimButton.IsAlive()) return;
        _onClaimClicked = Claim;
        _claimButton.onClick.AddListener(_onClaimClicked);
    }

    protected override void OnDestroy()
    {
        if (_onClaimClicked is not null && _claimButton.IsAlive()) _claimButton.onClick.RemoveListener(_onClaimClicked);
    }

    /// <summary>Resolves the notice (the compensation is paid), makes the claim button non-interactable and dismisses the panel.</summary>
    /// <exception cref="InvalidOperationException">No migration handler was resolved for the panel.</exception>
    public void Claim()
    {
        var resolver = handler ?? throw new InvalidOperationException($"{sceneObject.name}: {nameof(StateResetNoticePanel)} found no {nameof(StateMigrationHandler)} to resolve");
        resolver.OnStateMigrationResolved();
        if (_claimButton.IsAlive()) _claimButton.interactable = false;
        sceneObject.SetActive(false);
    }

    /// <summary>Opens the contact mail with the refund template as its body.</summary>
    public void RequestRefund()
    {
        if (_settings is null)
        {
            Log.Error($"{sceneObject.name}: {nameof(StateResetNoticePanel)} has no settings to open the contact form with.", this);
            return;
        }
        _settings.OpenContactForm(_requestRefundTemplate);
    }
}
