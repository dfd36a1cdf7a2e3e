namespace Kestrune.Common;

public partial class Obfuscator
{
    public enum ObfuscatorType
    {
        XOR = 0,
        // Kept for old settings; the bytes pass through unchanged.
        AES = 1,
    }
}
