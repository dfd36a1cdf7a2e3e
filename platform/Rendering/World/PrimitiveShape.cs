namespace Platform.Rendering;

/// <summary>
/// The shapes models are made of. Each is a unit shape centred on the origin, one unit across and one unit high,
/// scaled, turned and moved by its part; the hex prism is pointy-topped (a corner toward +z) with corner radius 0.5.
/// </summary>
public enum PrimitiveShape
{
    HexPrism = 0,
    Box = 1,
    Cylinder = 2,
    Cone = 3,
    Sphere = 4,
    Plane = 5,
}
