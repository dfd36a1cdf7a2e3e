using System.Collections;
using System.Numerics;
using Kestrune.Common;
using Kestrune.Common.Persistence;
using Platform.Animation;
using Platform.Core;
using Platform.Rendering;
using Platform.Routines;
using Platform.Scenes;
using Platform.Serialization;

namespace Velmora.Core;

/// <summary>
/// Owns the people's chosen look (the ethnicity): sets the shared choice every character watches, saves it, and keeps
/// the off-screen portrait set-ups whose cameras draw into textures for the screens, rendering them only on request.
/// </summary>
public partial class EthnicityHandler : Component, IPersistable<CharacterState>
{
    /// <summary>The side of the surface a portrait camera without a target of its own draws into.</summary>
    public const int PortraitSide = 256;

    /// <summary>Depth bits of the surfaces portraits and selection sprites are drawn into.</summary>
    public const int PortraitDepth = 128;

    /// <summary>Scene objects each holding a portrait set-up.</summary>
    [Serialized] SceneObject?[] _renderTemplates = [];

    /// <summary>The shared choice, the same asset the characters watch.</summary>
    [Serialized] IntegerProperty? _selectedEthnicity = null;

    readonly List<Template> _templates = [];

    // Surfaces made here for cameras that came without one; freed with the handler.
    readonly List<RenderTexture> _ownTargets = [];

    public event IPersistable<CharacterState>.OnChangedCallback? onStateChanged;

    public IntegerProperty? selectedEthnicity
    {
        get => _selectedEthnicity;
        set => _selectedEthnicity = value;
    }

    public SceneObject?[] renderTemplates
    {
        get => _renderTemplates;
        set => _renderTemplates = value ?? [];
    }

    public IReadOnlyList<Template> templates => _templates;

    /// <summary>The chosen ethnicity; 0 without a shared choice.</summary>
    public int currentEthnicity => _selectedEthnicity.IsAlive() ? _selectedEthnicity.value : 0;

    /// <summary>How many ethnicities there are to choose from: the first portrait character's appearances, -1 without one.</summary>
    public int appearancesCount
    {
        get
        {
            foreach (var template in _templates)
                if (template.appearance.IsAlive()) return template.appearance.appearancesCount;
            return -1;
        }
    }

    /// <summary>The character of the first portrait set-up that has one, as designed (before the handler is enabled too).</summary>
    public CharacterAppearance? FindPortraitCharacter()
    {
        foreach (var setUp in _renderTemplates ?? [])
            if (setUp.IsAlive() && setUp.GetComponentInChildren<CharacterAppearance>(includeInactive: true) is { } character) return character;
        return null;
    }

    // Without a portrait character the count is unknown; each character then refuses what its own table lacks.
    bool IsChoosable(int index) => index >= 0 && (appearancesCount < 0 || index < appearancesCount);

    string choosableRange => appearancesCount < 0 ? "0 or more" : $"0 to {appearancesCount - 1}";

    /// <summary>
    /// The player's choice: every watching character changes at once (also when the choice is the current one), the
    /// choice is saved, then the portraits are drawn again. An index no portrait has is refused with a warning.
    /// </summary>
    public void SetEthnicity(int index)
    {
        if (!_selectedEthnicity.IsAlive())
        {
            Log.Warning($"{name}: no shared ethnicity choice is set, so ethnicity {index} can't be chosen.", this);
            return;
        }
        if (!IsChoosable(index))
        {
            Log.Warning($"{name}: ethnicity {index} is outside {choosableRange}; the choice stays {currentEthnicity}.", this);
            return;
        }
        _selectedEthnicity.value = index;
        onStateChanged?.Invoke(this);
        UpdateRenderTextures();
    }

    /// <summary>Draws one frame of each portrait camera into its target.</summary>
    public void UpdateRenderTextures()
    {
        foreach (var template in _templates)
            if (template.camera.IsAlive()) template.camera.Render();
    }

    /// <summary>
    /// One sprite per appearance of the first portrait character, drawn by its camera into a temporary w × h surface:
    /// the character wears each appearance in turn and keeps the last. However the caller stops (at the end, early by
    /// disposing the enumerator as <c>foreach</c> does, or by a failure), the camera gets its own target back and the
    /// surface is given back. Without a portrait set-up it warns and yields nothing.
    /// </summary>
    public IEnumerable<Sprite> GenerateSprites(int spriteWidth, int spriteHeight)
    {
        if (_templates.Count == 0 || !_templates[0].camera.IsAlive() || !_templates[0].appearance.IsAlive())
        {
            Log.Warning($"{name}: there is no portrait set-up with a camera and a character to draw selection sprites with.", this);
            yield break;
        }
        var camera = _templates[0].camera!;
        var appearance = _templates[0].appearance!;
        var earlierTarget = camera.targetTexture;
        var surface = RenderTexture.GetTemporary(spriteWidth, spriteHeight, PortraitDepth);
        try
        {
            camera.targetTexture = surface;
            var whole = new Rect(0, 0, spriteWidth, spriteHeight);
            for (int i = 0; i < appearance.appearancesCount; i++)
            {
                appearance.SetAppearance(i);
                RenderTexture.active = surface;
                camera.Render();
                var texture = Texture.Create(spriteWidth, spriteHeight, TextureFormat.RGBA32);
                texture.name = $"{name} appearance {i}";
                texture.filterMode = FilterMode.Bilinear;
                texture.ReadPixels(whole, 0, 0);
                texture.Apply();
                yield return Sprite.Create(texture, whole, new Vector2(0.5f, 0.5f));
            }
        }
        finally
        {
            camera.targetTexture = earlierTarget;
            if (ReferenceEquals(RenderTexture.active, surface)) RenderTexture.active = null;
            RenderTexture.ReleaseTemporary(surface);
        }
    }

    public void Persist(CharacterState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        state.Ethnicity = currentEthnicity;
    }

    /// <summary>
    /// Sets the shared choice to the saved ethnicity, which dresses every watching character. A saved value no
    /// portrait has (a damaged save, or fewer appearances than before) is warned about and 0 is kept.
    /// </summary>
    public void Restore(CharacterState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (!_selectedEthnicity.IsAlive()) return;
        int saved = state.Ethnicity;
        if (!IsChoosable(saved))
        {
            Log.Warning($"{state.name} (Ethnicity): restored ethnicity {saved} is outside {choosableRange}; ethnicity 0 is used", this);
            saved = 0;
        }
        _selectedEthnicity.value = saved;
    }

    protected override void OnEnable()
    {
        BuildTemplates();
        UpdateRenderTextures();
    }

    protected override void Start() => StartRoutine(RenderOnlyOnRequest());

    protected override void OnDestroy()
    {
        foreach (var target in _ownTargets) target.Release();
        _ownTargets.Clear();
    }

    void BuildTemplates()
    {
        _templates.Clear();
        foreach (var setUp in _renderTemplates ?? [])
        {
            if (!setUp.IsAlive()) continue;
            var template = new Template
            {
                camera = setUp.GetComponentInChildren<Camera>(includeInactive: true),
                animator = setUp.GetComponentInChildren<Animator>(includeInactive: true),
                appearance = setUp.GetComponentInChildren<CharacterAppearance>(includeInactive: true),
            };
            if (template.camera.IsAlive() && template.camera.targetTexture is null)
            {
                var target = new RenderTexture(PortraitSide, PortraitSide, depth: PortraitDepth);
                _ownTargets.Add(target);
                template.camera.targetTexture = target;
            }
            _templates.Add(template);
        }
    }

    // The set-ups stand still and draw only when asked: their cameras go off, their animators stop.
    IEnumerator RenderOnlyOnRequest()
    {
        foreach (var template in _templates)
        {
            if (template.camera.IsAlive()) template.camera.enabled = false;
            if (!template.animator.IsAlive()) continue;
            template.animator.speed = 0f;
            template.animator.cullingMode = AnimatorCullingMode.CullCompletely;
        }
        yield return null;
        UpdateRenderTextures();
    }
}
