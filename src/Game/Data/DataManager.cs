using System.Text.Json;
using Shoal.Engine;
using Torvel.Core;

namespace Project;

/// <summary>
/// The store of one save record type: the record lives in memory once read and is kept in the world's settings
/// under the type's full name, as <see cref="EncryptUtils"/> text of its JSON (public fields, declaration order).
/// Until <see cref="StartRealMode"/> the store never touches the settings and hands out a default record.
/// A new <see cref="World"/> returns the store to that inert state with no record and no subscribers.
/// </summary>
public static class DataManager<T> where T : class, new()
{
    /// <summary>Suffix of the settings key under which an unreadable stored text is kept before the default replaces it.</summary>
    public const string UnreadableSuffix = ".unreadable";

    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };
    private static T? data;

    static DataManager() => EngineStatics.Register(static () =>
    {
        DataUpdated.Dispose();   // drops the subscribers; the subject itself is never replaced
        IsRealMode = false;
        data = null;
    });

    /// <summary>Raised after every <see cref="Save"/>, in and out of real mode.</summary>
    public static SimpleSubject DataUpdated { get; } = new();

    public static bool IsRealMode { get; private set; }

    /// <summary>Lets the store read and write the settings from the next <see cref="Data"/> on. There is no way back.</summary>
    public static void StartRealMode() => IsRealMode = true;

    /// <summary>
    /// The record in memory; change its fields in place, then <see cref="Save"/>. The first read in real mode
    /// loads the stored record. When there is none, or it cannot be read, the default record is used and saved
    /// at once (raising <see cref="DataUpdated"/>); an unreadable text is first kept under the key plus
    /// <see cref="UnreadableSuffix"/> so that it is not lost.
    /// </summary>
    /// <exception cref="InvalidOperationException">The save key or IV is set wrongly (see <see cref="SaveCrypto"/>).</exception>
    public static T Data
    {
        get
        {
            if (data is not null) return data;
            if (!IsRealMode) return data = new T();

            SaveCrypto.ThrowIfInvalid();
            var key = GetSaveKey();
            var settings = World.Current.Settings;
            var stored = settings.GetString(key, "");
            if (stored.Length == 0)
            {
                Debug.Log($"{key}: no stored record; starting from the default one.");
            }
            else
            {
                try
                {
                    data = JsonSerializer.Deserialize<T>(EncryptUtils.Decrypt(stored), Json);
                    if (data is null) Debug.LogWarning($"{key}: the stored record is empty (JSON null).");
                }
                catch (Exception ex)
                {
                    Debug.LogWarning($"{key}: the stored record could not be read ({ex.GetType().Name}: {ex.Message}).");
                }
                if (data is null) KeepAside(settings, key, stored);
            }

            if (data is null)
            {
                data = new T();
                Save();
            }
            return data;
        }
    }

    /// <summary>
    /// In real mode writes the record in memory under its key (replacing the earlier value); then, always,
    /// raises <see cref="DataUpdated"/>. With no record in memory (before the first <see cref="Data"/> or after
    /// <see cref="Clear"/>) nothing is written, so the stored record is never replaced by an empty one.
    /// </summary>
    public static void Save()
    {
        if (IsRealMode)
        {
            if (data is null)
                Debug.LogWarning($"{GetSaveKey()}: Save without a record in memory wrote nothing; read Data before changing and saving it.");
            else
                World.Current.Settings.SetString(GetSaveKey(), EncryptUtils.Encrypt(JsonSerializer.Serialize(data, Json)));
        }
        DataUpdated.OnNext();
    }

    /// <summary>Forgets the record in memory; the next <see cref="Data"/> reads the settings again.</summary>
    public static void Clear() => data = null;

    /// <summary>Removes the stored record, then <see cref="Clear"/>. Does not raise <see cref="DataUpdated"/>.</summary>
    public static void Delete()
    {
        World.Current.Settings.DeleteKey(GetSaveKey());
        Clear();
    }

    internal static string GetSaveKey() => typeof(T).FullName!;

    internal static string GetFilePath() => GetSaveKey();

    /// <summary>
    /// Copies an unreadable text to the first free "key.unreadable", "key.unreadable.2", ... slot (one already
    /// holding the same text is reused), so a damaged save or a changed key can still be recovered by hand.
    /// </summary>
    private static void KeepAside(SettingsStore settings, string key, string stored)
    {
        var aside = key + UnreadableSuffix;
        for (int n = 2; settings.HasKey(aside) && settings.GetString(aside) != stored; n++)
            aside = key + UnreadableSuffix + "." + n;
        if (settings.HasKey(aside) || settings.SetString(aside, stored))
            Debug.LogWarning($"{key}: kept the unreadable text under \"{aside}\" in {settings.FilePath}; using the default record.");
        else   // the file keeps its previous content, and the next successful write carries the kept text along
            Debug.LogError($"{key}: could not write the unreadable text aside to \"{aside}\" in {settings.FilePath}; using the default record.");
    }
}
