using System.Globalization;
using System.Text.Json;

namespace Project;

/// <summary>
/// Readies, on worker threads while the process starts, what the first frames would otherwise wait for: the JSON
/// writer of the save records, the save's cipher, the culture's text data, the characters' pictures, the title's
/// icons and the end screens' panels and pictures (all painted once per process). It touches no world, no record and
/// no setting and draws nothing random: it writes and ciphers throwaway records in memory only, and a picture it
/// paints is the one the first frame would have painted.
/// </summary>
public static class StartUpWarmUp
{
    /// <summary>
    /// Queues the parts as work items of their own, the longest first: one after the other they took longer
    /// than the start of the first frame, which then painted two of the pictures itself.
    /// </summary>
    public static void Start()
    {
        Queue(static () =>
        {
            _ = JsonSerializer.Deserialize<LocalData>(DataManager<LocalData>.ToJson(new LocalData()), DataManager<LocalData>.Json);
            _ = JsonSerializer.Deserialize<PreferenceData>(DataManager<PreferenceData>.ToJson(new PreferenceData()), DataManager<PreferenceData>.Json);
        });
        Queue(static () =>
        {
            foreach (var look in new[] { FishLook.Clown, FishLook.Gold })
            {
                _ = CharacterPictures.Avatar(look);
                _ = CharacterPictures.BeforePic(look);
            }
            _ = ScreenContent.Gear.Sprite;
            _ = ScreenContent.Swipe.Sprite;
        });
        Queue(static () =>
        {
            // the save's own round trip (cipher, UTF-8, Base64) on a throwaway text; with no world on this thread the
            // key is the build's or the environment's, only ever in memory
            _ = EncryptUtils.Decrypt(EncryptUtils.Encrypt("{}"));
            // loads the culture's text data (ICU on Linux) that the first culture-aware text operation would load
            _ = CultureInfo.CurrentCulture.CompareInfo.Compare("a", "B");
        });
        // the end screens are first built hundreds of frames in: their panels are painted last
        Queue(static () => _ = WinFailContent.PaintSprites());
    }

    private static void Queue(Action part) => ThreadPool.UnsafeQueueUserWorkItem(static part =>
    {
        try { part(); }
        catch (Exception) { }   // only a head start: the first frame meets and reports any fault itself
    }, part, preferLocal: false);
}
