/*
 * Pins down the text encryption used for saved records: MD5 digests, DES cipher texts in hex, and
 * their decryption. The fixed vectors catch a change made to Encrypt and Decrypt alike, which the
 * round-trip test alone would let through. xUnit makes a new instance, and so a new GameFixture,
 * for each case, and the cases rely on the default pass phrase unless they pass or set another.
 */
using System.Security.Cryptography;
using Game.Framework;
using Game.Memory;

namespace TetherArena.Game.Tests;

public sealed class DESEncryptTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    // Expected values computed independently with openssl (dgst -md5; enc -des-cbc with the
    // key and IV "742b3f61", the first eight digest digits of the default pass phrase).
    [Theory]
    [InlineData("QuietRiverStones", "742b3f61bf6a620441b6a98c05bd76cc")]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("中文", "a7bac2239fcdcb3a067903d8077c4a07")]
    public void GetMD5_gives_the_lower_case_digest(string text, string digest)
    {
        Assert.Equal(digest, DESEncrypt.GetMD5(text));
    }

    [Theory]
    [InlineData("", "35A54CCFA59DB17D")]
    [InlineData("1234567", "A5B13D76F0E15C46")]
    [InlineData("12345678", "F98265954D58D5CC8336C500EE335A3D")]
    [InlineData("{\"money\":500}", "6DDAA1CF23FC6DEA9E8CE9BFFEBA7D1C")]
    [InlineData("玩家名字", "572F06CFC2C9CAA1F740456E2D53BDCD")]
    public void Encrypt_under_the_default_pass_phrase_gives_the_known_cipher_text(string text, string cipher)
    {
        // The cipher texts in the cases hold only under this phrase, so a changed default shows up
        // here first.
        Assert.Equal("QuietRiverStones", DESEncrypt.passPhrase);
        Assert.Equal(cipher, DESEncrypt.Encrypt(text));
        Assert.Equal(text, DESEncrypt.Decrypt(cipher));
        Assert.Equal(text, DESEncrypt.Decrypt(cipher.ToLowerInvariant()));
    }

    [Fact]
    public void Another_phrase_gives_its_own_key()
    {
        Assert.Equal("A5E16693E743AF33", DESEncrypt.Encrypt("hello", "OtherPhrase"));
        // Under the wrong phrase the padding check fails or the bytes differ.
        var wrong = Record.Exception(() => DESEncrypt.Decrypt("A5E16693E743AF33", "QuietRiverStones"));
        // If nothing was thrown, the call is repeated to compare its text. An exception of another
        // type is thrown again here and fails the test.
        Assert.True(wrong is CryptographicException || DESEncrypt.Decrypt("A5E16693E743AF33", "QuietRiverStones") != "hello");
    }

    [Fact]
    public void The_setting_replaces_the_pass_phrase()
    {
        GameSettings.ApplyOverrides(passPhrase: "OtherPhrase");
        Assert.Equal("A5E16693E743AF33", DESEncrypt.Encrypt("hello"));
        Assert.Equal("hello", DESEncrypt.Decrypt("A5E16693E743AF33"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("a")]
    [InlineData("exactly8")]
    [InlineData("{\"playerName\":\"小明 Ming\",\"ownRoleIDList\":[\"0002\",\"0005\"]}")]
    [InlineData("🙂 emoji and \u00e9")]
    public void Decrypt_undoes_Encrypt(string text)
    {
        var cipher = DESEncrypt.Encrypt(text);
        // Padding adds one to eight bytes, so a full block gains another: "exactly8" has 8 bytes
        // and gives 16 * (8 / 8 + 1) = 32 digits, while "a" gives 16.
        Assert.Equal(16 * (System.Text.Encoding.UTF8.GetByteCount(text) / 8 + 1), cipher.Length);
        Assert.Matches("^[0-9A-F]*$", cipher);
        Assert.Equal(text, DESEncrypt.Decrypt(cipher));
    }

    [Fact]
    public void Damaged_cipher_text_fails()
    {
        Assert.Throws<FormatException>(() => DESEncrypt.Decrypt("ZZ00000000000000"));
        // Fourteen digits are seven bytes, one short of a DES block, so the hex is readable and
        // the decryption fails.
        Assert.Throws<CryptographicException>(() => DESEncrypt.Decrypt("35A54CCFA59DB1"));
        // A trailing odd character is ignored.
        Assert.Equal(string.Empty, DESEncrypt.Decrypt("35A54CCFA59DB17D0"));
    }
}
