namespace Shredline.Game.Core;

/// <summary>Typed helpers over the store: defaults, booleans as 1/0, vectors as three floats.</summary>
public static class PrefsX
{
    public static void SetInt(string name, int value) => Prefs.SetInt(name, value);

    public static int GetInt(string name, int defaultValue = 0) => Prefs.HasKey(name) ? Prefs.GetInt(name, defaultValue) : defaultValue;

    public static void SetBool(string name, bool value) => Prefs.SetInt(name, value ? 1 : 0);

    /// <summary>True exactly when the stored int is 1; defaultValue when the key is missing.</summary>
    public static bool GetBool(string name, bool defaultValue) => Prefs.HasKey(name) ? Prefs.GetInt(name) == 1 : defaultValue;

    public static void SetVector3(string name, Vector3 value)
    {
        Prefs.SetFloat(name + "X", value.X);
        Prefs.SetFloat(name + "Y", value.Y);
        Prefs.SetFloat(name + "Z", value.Z);
    }

    public static Vector3 GetVector3(string name, Vector3 defaultValue)
    {
        if (!Prefs.HasKey(name + "X")) return defaultValue;
        return new Vector3(Prefs.GetFloat(name + "X", 0f), Prefs.GetFloat(name + "Y", 0f), Prefs.GetFloat(name + "Z", 0f));
    }
}
