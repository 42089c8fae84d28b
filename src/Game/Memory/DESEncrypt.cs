using System.Security.Cryptography;
using System.Text;
using Game.Framework;

namespace Game.Memory;

/// <summary>
/// The cipher of the saved records: single DES in CBC mode with PKCS #7 padding, written as
/// upper-case hexadecimal. The key and the initialisation vector are both the ASCII bytes of the
/// first eight digits of the pass phrase's MD5 digest.
/// </summary>
public static class DESEncrypt
{
    /// <summary>The pass phrase of the saved records (the game's settings); saves read back only under the phrase that wrote them.</summary>
    public static string passPhrase => GameSettings.Current.PassPhrase;

    public static string Encrypt(string Text) => Encrypt(Text, passPhrase);

    public static string Encrypt(string Text, string sKey)
    {
        var key = DeriveKey(sKey);
        using var des = DES.Create();
        des.Key = key;
        var cipher = des.EncryptCbc(Encoding.UTF8.GetBytes(Text), key, PaddingMode.PKCS7);
        return Convert.ToHexString(cipher);
    }

    public static string Decrypt(string Text) => Decrypt(Text, passPhrase);

    /// <exception cref="FormatException">A character pair is not a hexadecimal number.</exception>
    /// <exception cref="CryptographicException">The bytes are not whole blocks or do not end in valid padding.</exception>
    public static string Decrypt(string Text, string sKey) => Encoding.UTF8.GetString(DecryptBytes(Text, sKey));

    /// <summary>
    /// <see cref="Decrypt(string)"/> for a stored record: bytes that are not valid UTF-8 are an
    /// error instead of becoming replacement characters, so that a damaged block inside a
    /// quoted name counts as damage rather than loading as a garbled name or id.
    /// </summary>
    /// <exception cref="DecoderFallbackException">The deciphered bytes are not UTF-8.</exception>
    internal static string DecryptRecord(string Text) => StrictUtf8.GetString(DecryptBytes(Text, passPhrase));

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static byte[] DecryptBytes(string Text, string sKey)
    {
        var bytes = new byte[Text.Length / 2];
        for (var i = 0; i < bytes.Length; i++)
        {
            bytes[i] = (byte)((HexDigit(Text[2 * i]) << 4) | HexDigit(Text[2 * i + 1]));
        }
        var key = DeriveKey(sKey);
        using var des = DES.Create();
        des.Key = key;
        return des.DecryptCbc(bytes, key, PaddingMode.PKCS7);
    }

    /// <summary>The MD5 digest of the UTF-8 text as 32 lower-case hexadecimal digits.</summary>
    public static string GetMD5(string msg) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(msg))).PadLeft(32, '0');

    private static byte[] DeriveKey(string sKey) => Encoding.ASCII.GetBytes(GetMD5(sKey)[..8]);

    private static int HexDigit(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'A' and <= 'F' => c - 'A' + 10,
        >= 'a' and <= 'f' => c - 'a' + 10,
        _ => throw new FormatException($"'{c}' is not a hexadecimal digit."),
    };
}
