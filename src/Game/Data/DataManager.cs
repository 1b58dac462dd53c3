using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Project.Screens.Notice;
using Shoal.Engine;
using Torvel.Core;

namespace Project;

/// <summary>
/// The store of one save record type: the record lives in memory once read and is kept in the world's settings
/// under the type's full name, as <see cref="EncryptUtils"/> text of its JSON (public fields, declaration order).
/// Until <see cref="StartRealMode"/> the store never touches the settings and hands out a default record.
/// Each <see cref="World"/> has its own store of each type, starting in that inert state with no record and no
/// subscribers.
/// </summary>
public static class DataManager<T> where T : class, new()
{
    /// <summary>What the player is told when progress could not be written.</summary>
    public const string SaveFailedNotice = "Progress could not be saved.\nThe game will try again.";

    // the contracts written at build time first; a record type without one is read by reflection as before
    internal static readonly JsonSerializerOptions Json = new()
    {
        IncludeFields = true,
        TypeInfoResolver = JsonTypeInfoResolver.Combine(SaveRecordsJson.Default, new DefaultJsonTypeInfoResolver()),
    };
    /// <summary>One world's store of T.</summary>
    private sealed class Store
    {
        public T? data;
        public bool IsRealMode;
        public readonly SimpleSubject DataUpdated = new();
    }

    private static Store Own => World.Current.Services.GetOrAdd<Store>();

    /// <summary>Raised after every <see cref="Save"/> that wrote the record (and after every one out of real mode).</summary>
    public static SimpleSubject DataUpdated => Own.DataUpdated;

    public static bool IsRealMode => Own.IsRealMode;

    /// <summary>Lets the store read and write the settings from the next <see cref="Data"/> on. There is no way back.</summary>
    public static void StartRealMode() => Own.IsRealMode = true;

    /// <summary>
    /// The record in memory; change its fields in place, then <see cref="Save"/>. The first read in real mode
    /// loads the stored record and brings out-of-range values to the nearest sensible ones (see
    /// <see cref="RecordChecks"/>), saving at once when it had to. When there is no record, or it cannot be read,
    /// the default record is used and saved at once (raising <see cref="DataUpdated"/>); an unreadable text is
    /// first kept in a file of its own in the data folder so that it is not lost.
    /// </summary>
    /// <exception cref="InvalidOperationException">The save key or IV is set wrongly (see <see cref="SaveCrypto"/>).</exception>
    public static T Data
    {
        get
        {
            var own = Own;
            if (own.data is not null) return own.data;
            if (!own.IsRealMode) return own.data = new T();
            T? data = null;

            SaveCrypto.ThrowIfInvalid();
            var key = GetSaveKey();
            var settings = World.Current.Settings;
            MoveOldKeptTextsOut(settings, key);
            var stored = settings.GetString(key, "");
            bool mended = false;
            if (stored.Length == 0)
            {
                Debug.Log($"{key}: no stored record; starting from the default one.");
            }
            else
            {
                string? why = null;
                try
                {
                    data = own.data = JsonSerializer.Deserialize<T>(EncryptUtils.Decrypt(stored), Json);
                    if (data is null) why = "the stored record is empty (JSON null)";
                }
                catch (Exception ex)
                {
                    // whatever the damage (Base64, cipher, UTF-8, JSON, a value of the wrong kind), the record is unreadable
                    why = $"the stored record could not be read ({ex.GetType().Name}: {ex.Message})";
                }
                if (data is null) KeepAside(settings, key, stored, why!);
                else mended = RecordChecks.Mend(data, key);
            }

            if (data is null)
            {
                own.data = data = new T();
                Save();
            }
            else if (mended) Save();
            return data;
        }
    }

    /// <summary>
    /// In real mode writes the record in memory under its key (replacing the earlier value); then raises
    /// <see cref="DataUpdated"/>. A write that fails raises nothing: the record stays in memory for the next
    /// save, the failure is logged and the player sees a notice. With no record in memory (before the first
    /// <see cref="Data"/> or after <see cref="Clear"/>) nothing is written, so the stored record is never
    /// replaced by an empty one. Out of real mode nothing is written and the event is always raised.
    /// </summary>
    public static void Save()
    {
        var own = Own;
        var data = own.data;
        if (own.IsRealMode)
        {
            if (data is null)
            {
                Debug.LogWarning($"{GetSaveKey()}: Save without a record in memory wrote nothing; read Data before changing and saving it.");
            }
            else
            {
                RecordChecks.Mend(data, GetSaveKey());
                if (!World.Current.Settings.SetString(GetSaveKey(), EncryptUtils.Encrypt(ToJson(data))))
                {
                    Debug.LogError($"{GetSaveKey()}: the record was not saved; it is kept in memory and the next save tries again.");
                    NoticeView.Show(SaveFailedNotice);
                    return;
                }
            }
        }
        own.DataUpdated.OnNext();
    }

    /// <summary>Forgets the record in memory; the next <see cref="Data"/> reads the settings again.</summary>
    public static void Clear() => Own.data = null;

    /// <summary>Removes the stored record, then <see cref="Clear"/>. Does not raise <see cref="DataUpdated"/>.</summary>
    public static void Delete()
    {
        World.Current.Settings.DeleteKey(GetSaveKey());
        Clear();
    }

    /// <summary>The record's JSON: through the writer generated at build time for the game's records, by reflection for others.</summary>
    internal static string ToJson(T data)
        => SaveRecordsJson.Default.GetTypeInfo(typeof(T)) is JsonTypeInfo<T> generated
            ? JsonSerializer.Serialize(data, generated)
            : JsonSerializer.Serialize(data, Json);

    internal static string GetSaveKey() => typeof(T).FullName!;

    internal static string GetFilePath() => GetSaveKey();

    /// <summary>Keeps an unreadable text in a file of its own, so a damaged save or a changed key can still be recovered by hand.</summary>
    private static void KeepAside(SettingsStore settings, string key, string stored, string why)
    {
        var aside = settings.KeepAside(key, stored);
        if (aside is not null)
            Debug.LogProblem($"{key}: {why}; kept the unreadable text as {aside} and using the default record.");
        else
            Debug.LogProblem($"{key}: {why}; could not keep the unreadable text aside in {settings.Folder}; using the default record.", LogLevel.Error);
    }

    /// <summary>Earlier builds kept unreadable texts inside the settings ("key.unreadable", "key.unreadable.2"...), rewritten on every save.</summary>
    private static void MoveOldKeptTextsOut(SettingsStore settings, string key)
    {
        for (int n = 1; n < 100; n++)
        {
            var old = n == 1 ? key + ".unreadable" : key + ".unreadable." + n;
            if (!settings.HasKey(old)) return;
            if (settings.KeepAside(key, settings.GetString(old)) is null) return;
            settings.DeleteKey(old);
        }
    }
}
