namespace Kestrune.IncrementalEngine;

/// <summary>A processor bound to one property.</summary>
public interface IPropertyProcessor : IQuarkProcessor
{
    IncrementalProperty property { get; }
}
