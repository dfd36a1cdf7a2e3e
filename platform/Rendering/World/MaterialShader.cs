namespace Platform.Rendering;

/// <summary>How a material is shaded.</summary>
public enum MaterialShader
{
    /// <summary>Vertex colours times the material colour, lit by the directional light and the ambient fill.</summary>
    Lit = 0,

    /// <summary>Vertex colours times the material colour, no light.</summary>
    Unlit = 1,
}
