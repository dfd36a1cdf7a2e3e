namespace Platform.Services;

/// <summary>The three buttons of the local test store.</summary>
public enum LocalStoreAnswer
{
    Buy,
    Cancel,
    Fail,
}
