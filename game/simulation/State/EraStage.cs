namespace Velmora.Core;

/// <summary>How far an era has come; above <see cref="None"/> the era has been reached. Saved as its integer.</summary>
public enum EraStage
{
    None = 0,
    Ongoing = 1,
    Over = 2,
}
