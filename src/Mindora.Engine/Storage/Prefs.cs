namespace Mindora.Engine.Storage;

/// <summary>
/// The game's door to the player profile: static typed reads and writes over one
/// <see cref="PreferenceStore"/>. Every call goes to the file at once; nothing is cached.
/// </summary>
/// <remarks>
/// The store opens at the default path on first use. If that fails, the reason goes to the log
/// and the game carries on with a profile in memory, so a broken disk never stops play.
/// A store failure in the middle of play is logged: a read then answers its default and a
/// write is dropped. <see cref="Batch"/> groups the writes of one event (a win, a purchase).
/// </remarks>
public static class Prefs
{
    private static readonly object Gate = new();
    private static PreferenceStore? _store;

    /// <summary>The store in use. Setting it does not close the previous one.</summary>
    public static PreferenceStore Store
    {
        get
        {
            lock (Gate) return _store ??= OpenDefault();
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            lock (Gate) _store = value;
        }
    }

    /// <summary>Forget the store in use (without closing it); the next call opens the default file.</summary>
    public static void Reset()
    {
        lock (Gate) _store = null;
    }

    private static PreferenceStore OpenDefault()
    {
        try
        {
            return PreferenceStore.Open();
        }
        catch (PreferenceStoreException e)
        {
            MyDebug.Error(e.Message + " Progress of this run will not be kept.");
            return PreferenceStore.OpenInMemory();
        }
    }

    public static int GetInt(string key, int defaultValue = 0) => Guard(s => s.GetInt(key, defaultValue), defaultValue);

    public static void SetInt(string key, int value) => Guard(s => { s.SetInt(key, value); return 0; }, 0);

    public static float GetFloat(string key, float defaultValue = 0f) => Guard(s => s.GetFloat(key, defaultValue), defaultValue);

    public static void SetFloat(string key, float value) => Guard(s => { s.SetFloat(key, value); return 0; }, 0);

    public static string GetString(string key, string defaultValue = "") => Guard(s => s.GetString(key, defaultValue), defaultValue);

    public static void SetString(string key, string value) => Guard(s => { s.SetString(key, value); return 0; }, 0);

    public static bool HasKey(string key) => Guard(s => s.HasKey(key), false);

    public static void DeleteKey(string key) => Guard(s => { s.DeleteKey(key); return 0; }, 0);

    public static void DeleteAll() => Guard(s => { s.DeleteAll(); return 0; }, 0);

    /// <summary>
    /// Runs <paramref name="body"/> as one event: the profile afterwards holds all of its writes or
    /// none of them (see <see cref="PreferenceStore.Batch"/>). A store failure is logged and the
    /// whole event is dropped; an exception of the body drops its writes and goes on to the caller.
    /// </summary>
    public static void Batch(Action body) => Guard(s => { s.Batch(body); return 0; }, 0);

    private static T Guard<T>(Func<PreferenceStore, T> call, T fallback)
    {
        try
        {
            return call(Store);
        }
        catch (PreferenceStoreException e)
        {
            MyDebug.Error(e.Message);
            return fallback;
        }
    }
}
