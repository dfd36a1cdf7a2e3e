namespace Kestrune.Common;

/// <summary>
/// The key that scrambles the save file: <see cref="EnvironmentVariable"/> (base64 of 48 bytes) when set, else
/// the built-in default. Existing saves read back only with the key that wrote them, so the default never changes.
/// </summary>
public static class SaveKey
{
    public const string EnvironmentVariable = "VELMORA_SAVE_KEY";
    public const int Length = 48;

    static readonly byte[] s_default =
    [
        0x66, 0xc1, 0xb4, 0x53, 0x67, 0x96, 0x4b, 0xb5, 0x7f, 0xc2, 0x1f, 0x23, 0x66, 0x20, 0x73, 0xd6,
        0x35, 0x1b, 0xd5, 0x24, 0xd0, 0x1b, 0x18, 0xc1, 0x48, 0xb9, 0xcf, 0x8b, 0xe5, 0xdd, 0x89, 0xc7,
        0x3c, 0x83, 0xba, 0x02, 0x1c, 0x2c, 0x49, 0xe5, 0xc4, 0x58, 0x3c, 0x20, 0x1d, 0x0e, 0xe1, 0x4b,
    ];

    // The one rule a setting must meet; the scrambler itself takes other lengths, but this setting takes only these.
    static readonly string s_rule = $"{EnvironmentVariable} must hold exactly {Length} bytes written in base64";

    static readonly Lazy<byte[]> s_current = new(() => Parse(Environment.GetEnvironmentVariable(EnvironmentVariable)));

    /// <summary>The key for this process, read from the environment once; throws <see cref="SaveKeyException"/> when it is unusable.</summary>
    public static byte[] current => (byte[])s_current.Value.Clone();

    /// <summary>Call at start so a bad key stops the app before anything is saved.</summary>
    public static void Load() => _ = s_current.Value;

    /// <summary>The key a setting gives: none or empty means the default; anything but base64 of 48 bytes is refused.</summary>
    public static byte[] Parse(string? setting)
    {
        if (string.IsNullOrWhiteSpace(setting)) return (byte[])s_default.Clone();
        byte[] key;
        try
        {
            key = Convert.FromBase64String(setting.Trim());
        }
        catch (FormatException)
        {
            // The text itself is never repeated: it is the key.
            throw new SaveKeyException($"{s_rule}; its value is not base64");
        }
        if (key.Length != Length)
            throw new SaveKeyException($"{s_rule}; its value decodes to {key.Length} bytes");
        return key;
    }
}
