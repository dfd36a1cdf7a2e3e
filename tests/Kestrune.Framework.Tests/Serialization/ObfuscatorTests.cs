/*
 * Checks the scrambling of save data and the parsing of the key it uses. Scrambled data carries a
 * four-byte header that tells it apart from plain bytes, and reading it back restores the input.
 * The scrambler accepts several key lengths, while the key setting must have exactly one.
 */
using Kestrune.Common;

namespace Kestrune.Framework.Tests.Serialization;

public class ObfuscatorTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(49)]
    [InlineData(1000)]
    public void Scrambling_xors_each_byte_with_the_key_behind_the_header(int length)
    {
        var key = SaveKey.Parse(null);
        var plain = Enumerable.Range(0, length).Select(i => (byte)(i * 7 + 1)).ToArray();
        var obfuscator = new Obfuscator(key);

        var scrambled = obfuscator.Obfuscate(plain, Obfuscator.ObfuscatorType.XOR);

        Assert.Equal(length + 4, scrambled.Length);
        Assert.Equal(new byte[] { 0, 0, 0, 0xFD }, scrambled[..4]);
        for (int n = 0; n < length; n++)
            Assert.Equal(plain[n] ^ key[n % 48], scrambled[n + 4]);
        Assert.Equal(plain, obfuscator.Deobfuscate(scrambled).ToArray());
    }

    [Fact]
    public void Plain_bytes_and_the_other_type_pass_through()
    {
        var obfuscator = new Obfuscator(SaveKey.Parse(null));
        var plain = "{ }"u8.ToArray();
        // Without the header the bytes count as plain and come back unchanged.
        Assert.Equal(plain, obfuscator.Deobfuscate(plain).ToArray());
        Assert.Equal(plain, obfuscator.Obfuscate(plain, Obfuscator.ObfuscatorType.AES));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(8)]
    [InlineData(13)]
    public void A_key_of_the_wrong_length_is_refused(int length)
    {
        var ex = Assert.Throws<ArgumentException>(() => new Obfuscator(new byte[length]));
        Assert.StartsWith("Key length must be minimum 12 bytes and be a multiply of 4", ex.Message);
    }

    // 12 bytes suit the scrambler itself, yet the setting takes exactly 48.
    [Theory]
    [InlineData("not base64 at all!", "its value is not base64")]
    [InlineData("AAECAwQFBgcICQoLDA0ODw==", "its value decodes to 16 bytes")]
    [InlineData("AAECAwQFBgcICQoL", "its value decodes to 12 bytes")]
    [InlineData("AAECAwQFBgcICQoLDA0ODxAREhMUFRYXGBkaGxwdHh8gISIjJCUmJygpKissLS4vMDEyMw==", "its value decodes to 52 bytes")]
    public void A_bad_key_setting_stops_with_one_message_giving_the_rule_and_never_shows_the_key(string setting, string reason)
    {
        // 12, 16 and 52 are all multiples of 4 from 12 up, so these settings fail on the stricter
        // rule of the parser, not on the scrambler's.
        var ex = Assert.Throws<SaveKeyException>(() => SaveKey.Parse(setting));
        Assert.Equal("VELMORA_SAVE_KEY must hold exactly 48 bytes written in base64; " + reason, ex.Message);
        Assert.DoesNotContain(setting, ex.Message);
    }

    [Fact]
    public void A_good_key_setting_is_used_and_none_means_the_default()
    {
        var key = Enumerable.Range(0, 48).Select(i => (byte)i).ToArray();
        Assert.Equal(key, SaveKey.Parse(Convert.ToBase64String(key)));
        // An empty setting is treated as absent, not as a key of zero bytes, which would be
        // refused.
        Assert.Equal(48, SaveKey.Parse("").Length);
        Assert.NotEqual(key, SaveKey.Parse(null));
    }
}
