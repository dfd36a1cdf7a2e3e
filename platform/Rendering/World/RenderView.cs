using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// What a backend needs of one camera: the left-handed world-to-camera matrix (camera looks along +z), the
/// projection to clip space (x right, y up, depth -w..w; w = camera-space z in perspective, 1 when orthographic),
/// the clear colour and the light.
/// </summary>
public readonly record struct RenderView(
    Matrix4x4 worldToCamera,
    Matrix4x4 projection,
    Vector3 cameraPosition,
    Color clearColor,
    bool clear,
    LightData light);
