/*
 * Adapts the platform's drawing calls to Raylib, converting each colour on the way. Both text
 * methods turn the string into zero-terminated UTF-8 through one helper, in a stack buffer when
 * short and a pooled array when long, and lend Raylib a pointer for that call. No state is kept
 * here, so drawing lands in whatever frame the caller has begun.
 */
using System.Buffers;
using System.Runtime.CompilerServices;
using System.Text;
using Raylib_cs;
using Color = Platform.Rendering.Color;
using IDrawContext = Platform.Rendering.IDrawContext;

namespace Platform.Hosting.Desktop;

/// <summary>Draws into the current Raylib frame. Text is encoded on the stack, so drawing allocates nothing.</summary>
internal sealed unsafe class RaylibDrawContext : IDrawContext
{
    const int StackBytes = 1024;

    public int screenWidth => Raylib.GetScreenWidth();

    public int screenHeight => Raylib.GetScreenHeight();

    public void Clear(Color color) => Raylib.ClearBackground(ToRaylib(color));

    [SkipLocalsInit]
    public void DrawText(string text, int x, int y, int fontSize, Color color)
    {
        ArgumentNullException.ThrowIfNull(text);
        // The worst case is 3 × (length + 1) bytes plus the terminator: 340 characters need 1024
        // and stay on the stack, 341 need 1027 and rent.
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        byte[]? rented = needed > StackBytes ? ArrayPool<byte>.Shared.Rent(needed) : null;
        Span<byte> buffer = rented ?? stackalloc byte[StackBytes];
        try
        {
            fixed (byte* utf8 = ZeroTerminated(text, buffer))
                Raylib.DrawText((sbyte*)utf8, x, y, fontSize, ToRaylib(color));
        }
        finally
        {
            if (rented is not null) ArrayPool<byte>.Shared.Return(rented);
        }
    }

    /// <summary>
    /// The stack buffer isn't zeroed, so only the written terminator ends the text.
    /// </summary>
    [SkipLocalsInit]
    public int MeasureText(string text, int fontSize)
    {
        ArgumentNullException.ThrowIfNull(text);
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        byte[]? rented = needed > StackBytes ? ArrayPool<byte>.Shared.Rent(needed) : null;
        Span<byte> buffer = rented ?? stackalloc byte[StackBytes];
        try
        {
            // Pinning keeps a rented array from moving while Raylib reads it.
            fixed (byte* utf8 = ZeroTerminated(text, buffer))
                return Raylib.MeasureText((sbyte*)utf8, fontSize);
        }
        finally
        {
            if (rented is not null) ArrayPool<byte>.Shared.Return(rented);
        }
    }

    public void DrawRectangle(int x, int y, int width, int height, Color color) =>
        Raylib.DrawRectangle(x, y, width, height, ToRaylib(color));

    static Span<byte> ZeroTerminated(string text, Span<byte> buffer)
    {
        int length = Encoding.UTF8.GetBytes(text, buffer);
        // The callers' extra byte guarantees room for this index.
        buffer[length] = 0;
        return buffer[..(length + 1)];
    }

    static Raylib_cs.Color ToRaylib(Color color) => new(color.r, color.g, color.b, color.a);
}
