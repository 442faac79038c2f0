namespace Gatehold.Platform.Storage;

/// <summary>Opens the preference store of a data folder.</summary>
public static class PreferenceStores
{
    /// <summary>Changes the stores of this process could not save before they closed (the run ends with exit 1).</summary>
    public static int ChangesLost => SqlitePreferenceStore.ChangesLost;

    /// <summary>Starts readying the store's library on a pool thread (see <see cref="SqlitePreferenceStore.WarmUp"/>),
    /// beside what comes before the store's opening; the opening waits for nothing it does not need.</summary>
    public static Task WarmUpAhead() => Task.Run(SqlitePreferenceStore.WarmUp);

    /// <summary>The store of the data folder, or one in memory when there is no folder.</summary>
    public static IPreferenceStore Open(string? dataDir, GameLog log)
    {
        if (dataDir == null)
        {
            return new MemoryPreferenceStore();
        }

        return SqlitePreferenceStore.Open(dataDir, log);
    }
}
