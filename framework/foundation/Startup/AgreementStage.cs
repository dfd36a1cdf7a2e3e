using Kestrune.Common.Events;
using Platform.Core;
using Platform.Serialization;

namespace Kestrune.Common;

/// <summary>
/// Asks for the legal agreement until it has been given. The scene shows the agreement from
/// <see cref="InitializationStage.OnEnterStage"/> and raises <c>_userAgreementEvent</c> with the answer: yes completes
/// the stage (and is remembered in the settings), no quits the application.
/// </summary>
public class AgreementStage : InitializationStage
{
    [Serialized] GameSettings? _gameSettings = null;
    [Serialized] BoolEvent? _userAgreementEvent = null;

    // Listening from creation: the answer may come while the stage waits for its turn.
    BoolEvent? _listeningTo;
    Callback<bool>? _onAnswer;

    public override bool isComplete
    {
        get => base.isComplete || (_gameSettings.IsAlive() && _gameSettings.legalAgreement);
        set
        {
            base.isComplete = value;
            // The given agreement is what later starts read, so it is stored, not just flagged for this run.
            if (value && _gameSettings.IsAlive()) _gameSettings.legalAgreement = true;
        }
    }

    protected override void Awake()
    {
        if (!_userAgreementEvent.IsAlive())
        {
            Log.Error($"{name}: no agreement event, so the player's answer can't reach this stage.", this);
            return;
        }
        _onAnswer = OnUserAgreement;
        _listeningTo = _userAgreementEvent;
        _listeningTo.RegisterListener(_onAnswer);
    }

    protected override void OnDestroy()
    {
        if (_listeningTo is not null && _onAnswer is not null) _listeningTo.UnregisterListener(_onAnswer);
        _listeningTo = null;
    }

    void OnUserAgreement(bool accepted)
    {
        if (!accepted)
        {
            Log.Info("Legal agreement refused; quitting.", this);
            Application.Quit();
            return;
        }
        if (!base.isComplete) Complete();
    }
}
