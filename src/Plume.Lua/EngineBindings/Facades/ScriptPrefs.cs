// The engine's stored preferences for scripts: values by key, written to disk atomically on Save.
using Plume.Engine;

namespace Plume.Lua;

/// <summary>
/// Passes each script call straight to the running engine's preference store and keeps no values of
/// its own. Changes made by the setters and deletes need a later Save call to be written to disk.
/// </summary>
public static class ScriptPrefs
{
    /// <summary>
    /// Looked up again on every use, so calls follow whichever engine is current instead of holding
    /// on to an earlier engine's store.
    /// </summary>
    static StoredPreferences P => Engine.Engine.Require().Preferences;

    public static bool HasKey(string key) => P.HasKey(key);
    /// <summary>
    /// The caller's default travels with the key; a script that leaves it out passes 0, so it needs
    /// HasKey to tell a stored 0 from a missing key.
    /// </summary>
    public static int GetInt(string key, int defaultValue = 0) => P.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => P.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => P.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => P.SetInt(key, value);
    public static void SetFloat(string key, float value) => P.SetFloat(key, value);
    public static void SetString(string key, string value) => P.SetString(key, value);
    public static void DeleteKey(string key) => P.DeleteKey(key);
    public static void DeleteAll() => P.DeleteAll();
    public static void Save() => P.Save();
}
