using System.Security.Cryptography;
using System.Text.Json;

namespace Project;

/// <summary>
/// Readies, on a worker thread while the process starts, what the first frame would otherwise wait for: the JSON
/// writer of the save records, the AES cipher, and the characters' pictures (painted once per process). It touches
/// no world, no record and no setting and draws nothing random: it writes throwaway records with a throwaway key,
/// and a picture it paints is the one the first frame would have painted.
/// </summary>
public static class StartUpWarmUp
{
    public static void Start() => ThreadPool.UnsafeQueueUserWorkItem(static _ => Run(), (object?)null, preferLocal: false);

    private static void Run()
    {
        try
        {
            _ = JsonSerializer.Deserialize<LocalData>(DataManager<LocalData>.ToJson(new LocalData()), DataManager<LocalData>.Json);
            _ = JsonSerializer.Deserialize<PreferenceData>(DataManager<PreferenceData>.ToJson(new PreferenceData()), DataManager<PreferenceData>.Json);
            using (var aes = Aes.Create())
            {
                aes.Key = new byte[EncryptUtils.KeySize / 8];
                var iv = new byte[EncryptUtils.BlockSize / 8];
                _ = aes.DecryptCbc(aes.EncryptCbc(new byte[16], iv, PaddingMode.PKCS7), iv, PaddingMode.PKCS7);
            }
            foreach (var look in new[] { FishLook.Clown, FishLook.Gold })
            {
                _ = CharacterPictures.Avatar(look);
                _ = CharacterPictures.BeforePic(look);
            }
        }
        catch (Exception) { }   // only a head start: the first frame meets and reports any fault itself
    }
}
