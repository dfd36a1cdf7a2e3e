namespace Velmora.Core;

/// <summary>
/// A construction site that calls an assistant when it begins and holds that reservation until it is claimed or
/// demolished. Sites without it (simple constructions) never reserve one, so finishing them frees none.
/// </summary>
public interface IAssistedConstruction
{
}
