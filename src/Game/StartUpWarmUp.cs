using System.Globalization;
using System.Text.Json;
using Shoal.Engine;

namespace Project;

/// <summary>
/// Readies, on worker threads while the process starts, what the first frames would otherwise wait for: the JSON
/// writer of the save records, the save's cipher, the culture's text data, the characters' pictures, the title's
/// icons and the end screens' panels and pictures (all painted once per process), the machine code no precompiled
/// image holds, and the type information and copiers of the components. It touches no world, no record and no
/// setting and draws nothing random: it writes and ciphers throwaway records in memory only, a picture it paints is
/// the one the first frame would have painted, and the caches it fills are the ones the first frame would fill.
/// </summary>
public static class StartUpWarmUp
{
    /// <summary>
    /// Queues the parts as work items of their own, the longest first: one after the other they took longer
    /// than the start of the first frame, which then painted two of the pictures itself.
    /// </summary>
    public static void Start()
    {
        foreach (var part in Parts()) Queue(part);
    }

    /// <summary>The parts, in the order they are queued; each runs on a thread with no world.</summary>
    internal static Action[] Parts() =>
    [
        static () =>
        {
            _ = JsonSerializer.Deserialize<LocalData>(DataManager<LocalData>.ToJson(new LocalData()), DataManager<LocalData>.Json);
            _ = JsonSerializer.Deserialize<PreferenceData>(DataManager<PreferenceData>.ToJson(new PreferenceData()), DataManager<PreferenceData>.Json);
        },
        static () =>
        {
            foreach (var look in new[] { FishLook.Clown, FishLook.Gold })
            {
                _ = CharacterPictures.Avatar(look);
                _ = CharacterPictures.BeforePic(look);
            }
            _ = ScreenContent.Gear.Sprite;
            _ = ScreenContent.Swipe.Sprite;
        },
        static () =>
        {
            // the save's own round trip (cipher, UTF-8, Base64) on a throwaway text; with no world on this thread the
            // key is the build's or the environment's, only ever in memory
            _ = EncryptUtils.Decrypt(EncryptUtils.Encrypt("{}"));
            // loads the culture's text data (ICU on Linux) that the first culture-aware text operation would load
            _ = CultureInfo.CurrentCulture.CompareInfo.Compare("a", "B");
            // and its casing, which a character's name is put in when it wakes
            _ = "Sunny".ToUpper(CultureInfo.CurrentCulture);
        },
        // the code the first frames would compile on the main thread (generic over the game's values, or for this
        // processor), and the type information and copiers of the components the first stage build copies, in the
        // order the first frames meet them: one item, as several side by side held up the main thread's own start
        static () =>
        {
            FirstFrameCode.Compile();
            EngineWarmUp.CompileEngineCode();
            EngineWarmUp.PrepareTypes(typeof(StartUpWarmUp).Assembly);
            EngineWarmUp.PrepareTypes(typeof(Component).Assembly);
            EngineWarmUp.PrepareTypes(typeof(Torvel.Core.IModel).Assembly);
            foreach (var type in TypesWithOptimisedMethods()) EngineWarmUp.CompileOptimised(type);
        },
        // the end screens are first built hundreds of frames in: their panels are painted last
        static () => _ = WinFailContent.PaintSprites(),
    ];

    /// <summary>The game's types with methods marked for full optimisation (the engine's are the engine's to ready).</summary>
    internal static Type[] TypesWithOptimisedMethods() => [typeof(Project.Game.Runner.SchoolBoids)];

    private static void Queue(Action part) => ThreadPool.UnsafeQueueUserWorkItem(static part =>
    {
        try { part(); }
        catch (Exception) { }   // only a head start: the first frame meets and reports any fault itself
    }, part, preferLocal: false);
}
