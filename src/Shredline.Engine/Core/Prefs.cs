/*
 * Forwards static reads, writes and deletes to the current game host's key-value store and keeps
 * no state itself; setters don't flush here, Save does.
 */
using Shredline.Engine.Storage;

namespace Shredline.Engine;

/// <summary>The running game's persistent store (see <see cref="KeyValueStore"/>).</summary>
public static class Prefs
{
    /// <summary>
    /// Looked up anew on each use, so calls follow whichever host is current; with none, they throw
    /// instead of returning defaults.
    /// </summary>
    private static KeyValueStore S => GameHost.Current?.Store ?? throw new InvalidOperationException("No game host is running.");

    public static bool HasKey(string key) => S.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();

    /// <summary>Writes the store to disk now (atomically).</summary>
    public static void Save()
    {
        // The store lookup sits inside the try too, so a missing host is logged like a failed
        // flush, and callers see no exception.
        try { S.Flush(); }
        catch (Exception e) { Log.Exception(e, "saving progress"); }
    }
}
