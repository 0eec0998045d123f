using Wriggle.Engine.Core;

namespace Wriggle.Engine.Storage;

/// <summary>
/// The game's saved values: a <see cref="KeyValueStore"/> in the <see cref="DataFolder"/>, opened on
/// first use and reopened when the folder changes. Every set is saved at once.
/// </summary>
public static class Prefs
{
    static KeyValueStore? store;
    static bool memoryOnly;

    /// <summary>
    /// When set, saved values are read from the file but changes stay in memory: a seeded replay starts
    /// from the saved progress and leaves it as it was, so the next replay starts from the same place.
    /// </summary>
    [RunState] public static bool MemoryOnly
    {
        get => memoryOnly;
        set
        {
            memoryOnly = value;
            if (store != null) store.memoryOnly = value;
        }
    }
    static int storeVersion;

    public static KeyValueStore Store
    {
        get
        {
            if (store == null || storeVersion != DataFolder.version)
            {
                failedBefore += store?.failedSaves ?? 0;
                var before = store;
                store = new KeyValueStore(DataFolder.Path) { memoryOnly = memoryOnly };
                // The same file opened again: what its first reading set aside is still to be told.
                if (before?.keptCopy != null && before.folder == store.folder) store.keptCopy ??= before.keptCopy;
                storeVersion = DataFolder.version;
            }
            return store;
        }
    }

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetString(string key, string? value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    /// <summary>Writes the values again; false when the file could not be written (see the log).</summary>
    public static bool Save() => Store.Save();

    /// <summary>Holds the writes of values that belong together until the scope ends, then writes them at once.</summary>
    public static KeyValueStore.BatchScope Batch() => Store.Batch();
    /// <summary>True while saves do not reach the disk (or saving is off): the game tells the player.</summary>
    public static bool SavesFailing => store != null && (store.savesFailing || !store.canSave);
    /// <summary>Saves that did not reach the disk, over every store opened in this process.</summary>
    public static int FailedSaves => failedBefore + (store?.failedSaves ?? 0);
    static int failedBefore;

    /// <summary>Drops the open store, so the next use reads the file again.</summary>
    [RunState] public static void Reload()
    {
        failedBefore += store?.failedSaves ?? 0;
        store = null;
    }
}
