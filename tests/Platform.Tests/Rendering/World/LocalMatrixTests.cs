/*
 * Checks that a transform's local matrix equals scale times rotation times translation, bit for
 * bit. Each pose sets position, Euler angles and scale on a fresh object, and the matrix the
 * transform returns is compared with the same product worked out in the test. The poses include
 * zero and negative scales, huge values, infinities and NaN, where a shortcut in the arithmetic is
 * likeliest to show.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Platform.Scenes;
using Platform.Tests.Scenes;

namespace Platform.Tests.Rendering.World;

/// <summary>
/// The local matrix is built without the three full products, and must still be those products to the bit: a
/// renderer's instance matrix and the stamps that say a world matrix changed depend on it.
/// </summary>
public sealed class LocalMatrixTests : IDisposable
{
    readonly SceneFixture _game = new();

    public void Dispose() => _game.Dispose();

    public static TheoryData<string, Vector3, Vector3, Vector3> Poses() => new()
    {
        { "identity", Vector3.Zero, Vector3.Zero, Vector3.One },
        { "turned and moved", new Vector3(3, -2, 7.5f), new Vector3(30, 45, 60), Vector3.One },
        { "negative zeros", new Vector3(-0f, 0f, -0f), new Vector3(0, 180, 0), new Vector3(-0f, 1, -1) },
        { "mirrored and squashed", new Vector3(1e-3f, 1e4f, -5), new Vector3(-90, 10, 0), new Vector3(-2, 0.25f, 3) },
        { "flattened", new Vector3(1, 2, 3), new Vector3(90, 0, 90), new Vector3(0, 0, 1) },
        { "huge", new Vector3(3e38f, -3e38f, 1e30f), new Vector3(12, 34, 56), new Vector3(1e30f, 1, 1) },
        { "infinitely far", new Vector3(float.PositiveInfinity, 0, 1), new Vector3(0, 45, 0), Vector3.One },
        { "infinitely large", Vector3.One, new Vector3(0, 45, 0), new Vector3(1, float.NegativeInfinity, 1) },
        { "not a number", new Vector3(float.NaN, 0, 0), new Vector3(10, 0, 0), Vector3.One },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void TheLocalMatrixIsTheFullProductToTheBit(string pose, Vector3 position, Vector3 euler, Vector3 scale)
    {
        var t = new SceneObject(pose).transform;
        t.localPosition = position;
        t.localEulerAngles = euler;
        t.localScale = scale;

        // Row vectors are transformed from left to right, so scale comes first and translation
        // last. The rotation is read back from the transform, which keeps the conversion from
        // Euler angles out of the comparison.
        var product = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(t.localRotation) * Matrix4x4.CreateTranslation(position);
        var local = t.localMatrix;

        Assert.Equal(Bits(product), Bits(local));
    }

    /// <summary>
    /// Viewing the floats as raw uints tells -0 from 0, which compare equal as floats, and lets a
    /// NaN match only the same NaN bits.
    /// </summary>
    static uint[] Bits(Matrix4x4 m) => MemoryMarshal.Cast<Matrix4x4, uint>(new ReadOnlySpan<Matrix4x4>(ref m)).ToArray();
}
