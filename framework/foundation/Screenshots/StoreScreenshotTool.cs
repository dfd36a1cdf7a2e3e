using System.Collections;
using System.Globalization;
using Platform.Animation;
using Platform.Assets;
using Platform.Core;
using Platform.Localization;
using Platform.Rendering;
using Platform.Routines;
using Platform.Scenes;
using Platform.Serialization;

namespace Kestrune.Common;

/// <summary>
/// Renders the app stores' screenshots: for every locale, every screen size and every combination of variants, one
/// off-screen image of the camera, written to target / locale / label / scene_label_WxH_locale_variants.ext. The
/// scene is paused for the run and resumed after it; a stopped or failed run leaves it paused.
/// </summary>
public partial class StoreScreenshotTool : Component
{
    [Serialized] Camera? _camera = null;
    [Serialized] Resolution[] _screens = [];
    [Serialized] Antialiasing _antialiasing = Antialiasing.x1;
    [Serialized] FileFormat _format = FileFormat.JPG;
    [Serialized, Range(1, 100)] int _jpgQuality = JpegEncoder.DefaultQuality;
    [Serialized] ScreenshotVariantGroup?[] _variantGroups = [];
    /// <summary>Locale codes (their folders under content/localization); an empty one writes into the target folder itself.</summary>
    [Serialized] string[] _locales = [];
    [Serialized] bool _pauseAnimators = true;
    [Serialized] bool _pauseParticleSystems = true;

    Routine? _screenshotsRoutine;
    Texture? _capture;

    /// <summary>Whether a run is going (until it ends, fails or is stopped).</summary>
    public bool isGenerating => _screenshotsRoutine is { isRunning: true };

    /// <summary>Whether the last run was refused or a file of it could not be written.</summary>
    public bool failed { get; private set; }

    /// <summary>Files the last run wrote.</summary>
    public int filesWritten { get; private set; }

    public FileFormat format => _format;

    // The scene the tool stands in: the one being shown (the active scene may be a kept one, such as the core scene).
    string sceneName => sceneObject.scene?.name ?? "";

    /// <summary>
    /// Starts a run into <paramref name="targetFolder"/>; one already going is left to run and only the new one is
    /// kept. Names that would not be plain file-name parts refuse the run, each by name.
    /// </summary>
    public void Generate(string targetFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(targetFolder);
        failed = false;
        filesWritten = 0;
        if (_camera is null || !_camera.IsAlive())
        {
            Refuse("it has no camera");
            return;
        }
        if (FindBadName() is { } bad)
        {
            Refuse(bad);
            return;
        }
        _screenshotsRoutine = StartRoutine(TakeScreenshots(targetFolder));
    }

    /// <summary>Stops the run; a screen size being written finishes its files. Nothing is cleaned up: the scene stays paused.</summary>
    public void StopGenerating()
    {
        if (_screenshotsRoutine is not null) StopRoutine(_screenshotsRoutine);
    }

    /// <summary>target / locale (when not empty) / label, made when missing, / file name with the format's extension.</summary>
    public string CombineTargetPath(string folder, Resolution resolution, string locale, string filename)
    {
        ArgumentNullException.ThrowIfNull(resolution);
        var path = folder;
        if (!string.IsNullOrEmpty(locale)) path = Path.Combine(path, locale);
        path = Path.Combine(path, resolution.label);
        AsyncFile.CreateFolder(path);
        return Path.Combine(path, filename + (_format == FileFormat.PNG ? ".png" : ".jpg"));
    }

    /// <summary>
    /// Gives the camera and its stack a fresh off-screen target of the size (releasing the camera's old one) and
    /// returns a texture of that size to read it into.
    /// </summary>
    public Texture SetupRenderTarget(Camera camera, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var target = new RenderTexture(width, height, 1 << (int)_antialiasing);
        camera.targetTexture?.Release();
        foreach (var overlay in camera.cameraStack)
            if (overlay is not null) overlay.targetTexture = target;
        camera.targetTexture = target;
        return Texture.Create(width, height, TextureFormat.RGBA32);
    }

    /// <summary>Releases the camera's target and puts it and its stack back on the screen.</summary>
    public static void ClearRenderTarget(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        camera.targetTexture?.Release();
        foreach (var overlay in camera.cameraStack)
            if (overlay is not null) overlay.targetTexture = null;
        camera.targetTexture = null;
    }

    IEnumerator TakeScreenshots(string targetFolder)
    {
        var camera = _camera!;
        PauseScene();
        yield return new WaitUntil(static () => Localization.isInitialized);
        foreach (var locale in _locales)
        {
            if (!string.IsNullOrEmpty(locale)) Localization.currentLocale = locale;
            yield return new WaitUntil(static () => Localization.isInitialized);
            foreach (var screen in _screens)
            {
                // Its own routine, so a stop of the run lets the size being written finish.
                yield return StartRoutine(RenderScreenshot(camera, targetFolder, screen, locale));
                if (failed) yield break;
            }
        }
        ClearRenderTarget(camera);
        ResumeScene();
    }

    IEnumerator RenderScreenshot(Camera camera, string targetFolder, Resolution resolution, string locale)
    {
        _capture = SetupRenderTarget(camera, resolution.width, resolution.height);
        string scene = sceneName;
        string prefix = string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}x{3}_{4}_",
            scene, resolution.label, resolution.width, resolution.height, locale);
        // Walked as it goes: while a combination is offered, exactly its variants are active.
        var groups = _variantGroups.Where(static g => g is not null).Select(static g => g!.EnumerateVariants());
        using var walk = Util.CombineManyToMany(groups).GetEnumerator();
        while (walk.MoveNext())
        {
            var names = string.Join("_", walk.Current.Select(static variant => variant.name));
            yield return new WaitForEndOfFrame();
            if (camera.targetTexture is not { isReleased: false } target) yield break;
            _capture.ReadPixels(target);
            string path;
            byte[] bytes;
            try
            {
                path = CombineTargetPath(targetFolder, resolution, locale, prefix + names);
                bytes = _format == FileFormat.PNG ? _capture.EncodeToPNG() : _capture.EncodeToJPG(_jpgQuality);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Fail($"Could not write the screenshot {prefix + names} under {targetFolder}: {e.Message}");
                yield break;
            }
            var write = AsyncFile.WriteAllBytesAsync(path, bytes);
            yield return write;
            if (write.Exception is { } failure)
            {
                Fail($"Could not write the screenshot {path}: {failure.GetBaseException().Message}");
                yield break;
            }
            filesWritten++;
            Log.Info($"Screenshot saved to {path}");
        }
    }

    // Scene, label, locale and variant names all become parts of paths.
    string? FindBadName()
    {
        if (sceneName is var scene && !TemplateLibrary.IsValidName(scene)) return $"the scene name \"{scene}\" is not a plain file-name part";
        return Problems().FirstOrDefault();
    }

    /// <summary>What is wrong with the configured sizes, locales and variant names, each naming the culprit.</summary>
    public IEnumerable<string> Problems()
    {
        foreach (var screen in _screens)
        {
            if (screen is null)
            {
                yield return "a screen size is missing";
                continue;
            }
            if (!TemplateLibrary.IsValidName(screen.label)) yield return $"the screen label \"{screen.label}\" is not a plain file-name part";
            if (screen.dimensions.Length != 2 || screen.width <= 0 || screen.height <= 0 || screen.width > RenderTexture.MaxSide || screen.height > RenderTexture.MaxSide)
                yield return $"the screen {screen.label} needs a width and a height of 1 to {RenderTexture.MaxSide}";
        }
        foreach (var locale in _locales)
            if (locale is null || (locale.Length > 0 && !TemplateLibrary.IsValidName(locale))) yield return $"the locale \"{locale}\" is not a plain file-name part";
        foreach (var group in _variantGroups)
        foreach (var variant in group?.Variants ?? [])
            if (variant is not null && !TemplateLibrary.IsValidName(variant.name)) yield return $"the variant name \"{variant.name}\" is not a plain file-name part";
    }

    /// <summary>The locale codes the run goes through.</summary>
    public IReadOnlyList<string> locales => _locales;

    void Refuse(string reason)
    {
        failed = true;
        Log.Error($"The store screenshots of {name} were not taken: {reason}.", this);
    }

    void Fail(string message)
    {
        failed = true;
        Log.Error(message, this);
    }

    void PauseScene()
    {
        if (_pauseAnimators)
            foreach (var animator in SceneManager.FindObjectsOfType<Animator>(includeInactive: true)) animator.speed = 0f;
        if (_pauseParticleSystems)
            foreach (var particles in SceneManager.FindObjectsOfType<ParticleSystem>(includeInactive: true)) particles.Pause(withChildren: true);
    }

    void ResumeScene()
    {
        if (_pauseAnimators)
            foreach (var animator in SceneManager.FindObjectsOfType<Animator>(includeInactive: true)) animator.speed = 1f;
        if (_pauseParticleSystems)
            foreach (var particles in SceneManager.FindObjectsOfType<ParticleSystem>(includeInactive: true)) particles.Play(withChildren: true);
    }
}
