/*
 * Turns text into Base64 of AES ciphertext and back, with both directions sharing one cipher setup
 * and taking the build's key and IV unless a test passes others.
 */
using System.Security.Cryptography;
using System.Text;

namespace Shoal.Game.Tests.Data;

/// <summary>
/// AES-256-CBC through the stream API, apart from the game's own code, so that tests check the stored format
/// rather than the game agreeing with itself.
/// </summary>
internal static class SaveCipher
{
    public const string BuildKey = "Shoal.SaveKey.2026.Tv-7Qm3Zp9Lw4";
    public const string BuildIV = "Shoal.SaveIV.r1x";

    public static string Decrypt(string base64, string key = BuildKey, string iv = BuildIV)
    {
        using var aes = Create(key, iv);
        using var input = new MemoryStream(Convert.FromBase64String(base64));
        using var crypto = new CryptoStream(input, aes.CreateDecryptor(), CryptoStreamMode.Read);
        using var reader = new StreamReader(crypto, new UTF8Encoding(false));
        return reader.ReadToEnd();
    }

    public static string Encrypt(string text, string key = BuildKey, string iv = BuildIV)
    {
        using var aes = Create(key, iv);
        using var output = new MemoryStream();
        // This inner block must close before ToArray: disposing the CryptoStream writes the last
        // padded block, without which the ciphertext would be cut short.
        using (var crypto = new CryptoStream(output, aes.CreateEncryptor(), CryptoStreamMode.Write))
            crypto.Write(Encoding.UTF8.GetBytes(text));
        return Convert.ToBase64String(output.ToArray());
    }

    private static Aes Create(string key, string iv)
    {
        var aes = Aes.Create();
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        // ASCII gives one byte per character, so a key of 32 characters selects AES-256 and the IV
        // needs 16, the block size.
        aes.Key = Encoding.ASCII.GetBytes(key);
        aes.IV = Encoding.ASCII.GetBytes(iv);
        return aes;
    }
}
