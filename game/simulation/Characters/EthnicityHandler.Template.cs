using Platform.Animation;
using Platform.Rendering;

namespace Velmora.Core;

public partial class EthnicityHandler
{
    /// <summary>One portrait set-up: its camera, its animator and its character, found among its children.</summary>
    public struct Template
    {
        public Camera? camera;
        public Animator? animator;
        public CharacterAppearance? appearance;
    }
}
