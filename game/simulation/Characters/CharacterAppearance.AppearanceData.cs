using Platform.Rendering;

namespace Velmora.Core;

public partial class CharacterAppearance
{
    /// <summary>One ethnicity's look: its material, and the renderer slots it goes into.</summary>
    [Serializable]
    public struct AppearanceData
    {
        public Material? material;
        public RendererInfo[]? renderers;
    }

    /// <summary>A renderer of the model and which of its material slots an appearance replaces.</summary>
    [Serializable]
    public struct RendererInfo
    {
        public MeshRenderer? renderer;
        public int materialIndex;
    }
}
