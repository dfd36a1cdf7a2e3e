using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Kestrune.Common.Persistence;

namespace Kestrune.Common;

/// <summary>
/// Scrambles save bytes with a repeating XOR key behind a 4-byte header, so a casual look at the file shows no
/// JSON. It is obfuscation only: anyone with the key (or patience) reads it back.
/// </summary>
public partial class Obfuscator : ISaveJsonEncoding
{
    public const int MIN_XOR_KEY_LENGTH = 12;
    public const uint MARK_XOR = 0xFD000000;
    public const int HeaderLength = 4;

    const string KeyLengthMessage = "Key length must be minimum {0} bytes and be a multiply of 4";

    readonly int[] _key;
    // The key as bytes, repeated to a multiple of 8 so the payload can be walked in 64-bit words.
    readonly byte[] _keyBytes;

    public Obfuscator(byte[] key)
    {
        if (key is null || key.Length < MIN_XOR_KEY_LENGTH || key.Length % 4 != 0)
            throw new ArgumentException(string.Format(KeyLengthMessage, MIN_XOR_KEY_LENGTH), nameof(key));
        _key = new int[key.Length / 4];
        for (int i = 0; i < _key.Length; i++)
            _key[i] = BinaryPrimitives.ReadInt32LittleEndian(key.AsSpan(i * 4));
        _keyBytes = key.Length % 8 == 0 ? (byte[])key.Clone() : [.. key, .. key];
    }

    public int keyLength => _key.Length * 4;

    public byte[] Obfuscate(ReadOnlySpan<byte> bytes, ObfuscatorType type)
    {
        if (type != ObfuscatorType.XOR) return bytes.ToArray();
        var result = new byte[bytes.Length + HeaderLength];
        bytes.CopyTo(result.AsSpan(HeaderLength));
        Encode(result.AsSpan(0, HeaderLength), result.AsSpan(HeaderLength));
        return result;
    }

    int ISaveJsonEncoding.headerLength => HeaderLength;

    /// <summary>The scrambled form written straight from a save's buffer: the header, then the text XORed in place.</summary>
    public void Encode(Span<byte> header, Span<byte> text)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(header, MARK_XOR);
        Xor(text);
    }

    /// <summary>Whether the bytes begin with the scrambled form's header.</summary>
    public static bool IsObfuscated(ReadOnlySpan<byte> bytes) =>
        bytes.Length >= HeaderLength && BinaryPrimitives.ReadUInt32LittleEndian(bytes) == MARK_XOR;

    /// <summary>
    /// Unscrambles in place and returns the payload; bytes without the header come back unchanged, so a plain
    /// file loads whatever the scramble setting says.
    /// </summary>
    public Memory<byte> Deobfuscate(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (!IsObfuscated(bytes)) return bytes;
        var payload = bytes.AsMemory(HeaderLength);
        Xor(payload.Span);
        return payload;
    }

    /// <summary>Byte n of <paramref name="data"/> XOR key byte (n mod key length), 64 bits at a time.</summary>
    public void Xor(Span<byte> data)
    {
        var key = _keyBytes;
        int block = key.Length;
        var keyWords = MemoryMarshal.Cast<byte, ulong>(key);
        int offset = 0;
        for (; offset + block <= data.Length; offset += block)
        {
            var words = MemoryMarshal.Cast<byte, ulong>(data.Slice(offset, block));
            for (int i = 0; i < words.Length; i++)
                words[i] ^= keyWords[i];
        }
        for (int i = 0; offset < data.Length; i++, offset++)
            data[offset] ^= key[i];
    }
}
