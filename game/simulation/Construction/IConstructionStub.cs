namespace Velmora.Core;

/// <summary>The visuals of a construction site: what stands on the tile while the building goes up.</summary>
public interface IConstructionStub
{
    void PlaceStub();
}
