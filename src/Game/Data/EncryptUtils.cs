using System.Security.Cryptography;
using System.Text;

namespace Project;

/// <summary>
/// The stored form of a save record: Base64 of the AES-256-CBC (PKCS#7) ciphertext of its UTF-8 text, with the
/// key and IV of <see cref="SaveCrypto"/>. Nothing is added around the ciphertext, and the fixed IV makes equal
/// texts encrypt to equal output.
/// </summary>
public static class EncryptUtils
{
    public const int KeySize = 256;
    public const int BlockSize = 128;

    public static string AesIV => SaveCrypto.AesIV;
    public static string AesKey => SaveCrypto.AesKey;

    public static string Encrypt(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        using var aes = CreateCipher();
        var cipher = aes.EncryptCbc(Encoding.UTF8.GetBytes(value), aes.IV, PaddingMode.PKCS7);
        return Convert.ToBase64String(cipher);
    }

    /// <exception cref="FormatException">The text is not Base64.</exception>
    /// <exception cref="CryptographicException">The ciphertext is not whole blocks or its padding is bad (also a wrong key).</exception>
    public static string Decrypt(string encryptValue)
    {
        ArgumentNullException.ThrowIfNull(encryptValue);
        var cipher = Convert.FromBase64String(encryptValue);
        using var aes = CreateCipher();
        var plain = aes.DecryptCbc(cipher, aes.IV, PaddingMode.PKCS7);
        return Encoding.UTF8.GetString(plain);
    }

    private static Aes CreateCipher()
    {
        var aes = Aes.Create();
        aes.KeySize = KeySize;
        aes.BlockSize = BlockSize;
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        aes.IV = Encoding.UTF8.GetBytes(AesIV);
        aes.Key = Encoding.UTF8.GetBytes(AesKey);
        return aes;
    }
}
