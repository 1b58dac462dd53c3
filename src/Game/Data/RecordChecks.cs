using System.Collections;
using System.Reflection;
using Project.Game.Runner;
using Shoal.Engine;

namespace Project;

/// <summary>
/// Brings a record read from disk (or about to be written) back to values the game can play: every list that
/// is missing becomes empty (the local record's unlocked characters: the first one), and the local record's
/// stage and character and the preferences' volumes are put in range. Each change is one warning.
/// </summary>
public static class RecordChecks
{
    /// <summary>
    /// The largest stage whose course length (5 × stage + 50 points, clamped to 80..100) is still computed
    /// without overflow; a later stage would get a wrong course.
    /// </summary>
    public const int MaxStage = (int.MaxValue - 50) / 5;

    /// <summary>True when something was changed.</summary>
    public static bool Mend(object record, string key)
    {
        bool changed = MendLists(record, key);
        if (record is LocalData local) changed |= MendLocal(local, key);
        if (record is PreferenceData prefs)
        {
            changed |= MendVolume(ref prefs.musicVolume, key, nameof(PreferenceData.musicVolume));
            changed |= MendVolume(ref prefs.soundVolume, key, nameof(PreferenceData.soundVolume));
        }
        return changed;
    }

    // a volume is a share of full loudness; a damaged one sounds at full volume rather than not at all
    private static bool MendVolume(ref float volume, string key, string name)
    {
        float mended = float.IsNaN(volume) ? 1f : Math.Clamp(volume, 0f, 1f);
        if (mended == volume) return false;
        Debug.LogWarning($"{key}: {name} {volume} is out of range (0 to 1); using {mended}.");
        volume = mended;
        return true;
    }

    private static bool MendLocal(LocalData local, string key)
    {
        bool changed = false;
        int stage = Math.Clamp(local.stage, 1, MaxStage);
        if (stage != local.stage)
        {
            Debug.LogWarning($"{key}: stage {local.stage} is out of range (1 to {MaxStage}); playing stage {stage}.");
            local.stage = stage;
            changed = true;
        }
        if (CharacterCount() is int total && (local.currentChar < 0 || local.currentChar >= total))
        {
            Debug.LogWarning($"{key}: character {local.currentChar} is not in the catalogue of {total}; using the first one.");
            local.currentChar = 0;
            changed = true;
        }
        return changed;
    }

    /// <summary>The catalogue's size, or null when the content has no catalogue to check against.</summary>
    private static int? CharacterCount()
    {
        if (Resources.Load<CharacterStorage>(CharacterMaster.StoragePath) is null) return null;
        return CharacterMaster.GetTotal();
    }

    private static bool MendLists(object record, string key)
    {
        bool changed = false;
        foreach (var field in record.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!field.FieldType.IsGenericType || field.FieldType.GetGenericTypeDefinition() != typeof(List<>)) continue;
            if (field.GetValue(record) is IList list)
            {
                for (int i = list.Count - 1; i >= 0; i--)
                {
                    if (list[i] is not null) continue;
                    list.RemoveAt(i);
                    changed = true;
                    Debug.LogWarning($"{key}: dropped an empty entry of {field.Name}.");
                }
                continue;
            }
            var fresh = (IList)Activator.CreateInstance(field.FieldType)!;
            if (record is LocalData && field.Name == nameof(LocalData.unlockedChar)) fresh.Add(0);
            field.SetValue(record, fresh);
            Debug.LogWarning($"{key}: {field.Name} is missing; using {(fresh.Count == 0 ? "an empty list" : "the first character")}.");
            changed = true;
        }
        return changed;
    }
}
