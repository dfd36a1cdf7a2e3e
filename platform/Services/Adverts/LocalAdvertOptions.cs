namespace Platform.Services;

/// <summary>How the local advert network behaves: how long a load takes, which loads fail, how long an advert runs.</summary>
public sealed class LocalAdvertOptions
{
    /// <summary>Seconds of real time a load takes before it succeeds or fails.</summary>
    public float loadDelaySeconds { get; set; } = 1f;

    /// <summary>0: loads never fail; 1: every load fails; n: every n-th load fails.</summary>
    public int failEvery { get; set; }

    /// <summary>Seconds of unscaled frame time the simulated advert counts down before it pays.</summary>
    public float countdownSeconds { get; set; } = 5f;

    /// <summary>
    /// Headless runs and tests: the consent question is answered with <see cref="consentAnswer"/> without being
    /// shown, and an advert closes itself once it has paid.
    /// </summary>
    public bool answersByItself { get; set; }

    /// <summary>The answer given to the consent question when it answers by itself.</summary>
    public bool consentAnswer { get; set; }

    /// <summary>The first problem with these values, or null.</summary>
    public string? Problem()
    {
        if (!float.IsFinite(loadDelaySeconds) || loadDelaySeconds < 0f) return $"the load delay must be 0 s or more, not {loadDelaySeconds}";
        if (failEvery < 0) return $"failing every n-th load needs n of 0 or more, not {failEvery}";
        if (!float.IsFinite(countdownSeconds) || countdownSeconds <= 0f) return $"the countdown must be above 0 s, not {countdownSeconds}";
        return null;
    }
}
