using System.Globalization;
using Shredline.Engine.Storage;

namespace Shredline.Game.Core;

/// <summary>
/// Typed helpers over the store: defaults, booleans as 1/0, vectors as three floats, and reads checked
/// against the range a value can sensibly have.
/// <para>
/// A stored file can be edited by hand or damaged, so a value the game reads may be of the wrong type or
/// out of any sensible range. Such a value is replaced where it is read: a wrong type by the default, an
/// out-of-range number by the nearest sensible one, a float that is not finite by the default. The
/// replacement is written back, so the one warning line that names the key is not repeated.
/// </para>
/// </summary>
public static class PrefsX
{
    /// <summary>Highest upgrade level the game plays with; far beyond what coins can buy.</summary>
    public const int MaxUpgradeLevel = 1000;

    public static void SetInt(string name, int value) => Prefs.SetInt(name, value);

    /// <summary>The stored int; defaultValue when the key is missing, or (with a warning) when it holds another type.</summary>
    public static int GetInt(string name, int defaultValue = 0) => TryGetInt(name, defaultValue, out int value) ? value : defaultValue;

    /// <summary>
    /// The stored int, kept within [min, max]: a value outside is clamped, written back and reported once.
    /// defaultValue when the key is missing or holds another type.
    /// </summary>
    public static int GetInt(string name, int defaultValue, int min, int max)
    {
        if (!TryGetInt(name, defaultValue, out int value)) return defaultValue;
        if (value >= min && value <= max) return value;
        int fixedValue = Math.Clamp(value, min, max);
        Warn(name, $"holds {value.ToString(CultureInfo.InvariantCulture)}, outside {Range(min, max)}; using {fixedValue.ToString(CultureInfo.InvariantCulture)}");
        Prefs.SetInt(name, fixedValue);
        return fixedValue;
    }

    /// <summary>
    /// The stored float, finite and within [min, max]: NaN or an infinity gives defaultValue, a value outside
    /// is clamped; either is written back and reported once. defaultValue when the key is missing or holds another type.
    /// </summary>
    public static float GetFloat(string name, float defaultValue, float min, float max)
    {
        var store = Store;
        switch (store.GetKind(name))
        {
            case StoreValueKind.None:
                return defaultValue;
            case StoreValueKind.Float:
                break;
            default:
                WrongType(store, name, "a number");
                Prefs.SetFloat(name, defaultValue);
                return defaultValue;
        }

        float value = store.GetFloat(name, defaultValue);
        if (value >= min && value <= max) return value;
        float fixedValue = float.IsFinite(value) ? Math.Clamp(value, min, max) : defaultValue;
        Warn(name, $"holds {value.ToString(CultureInfo.InvariantCulture)}, outside {Range(min, max)}; using {fixedValue.ToString(CultureInfo.InvariantCulture)}");
        Prefs.SetFloat(name, fixedValue);
        return fixedValue;
    }

    public static void SetBool(string name, bool value) => Prefs.SetInt(name, value ? 1 : 0);

    /// <summary>True exactly when the stored int is 1; defaultValue when the key is missing.</summary>
    public static bool GetBool(string name, bool defaultValue) => Prefs.HasKey(name) ? GetInt(name, 0) == 1 : defaultValue;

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

    /// <summary><see cref="GetVector3(string, Vector3)"/> with each component checked as by <see cref="GetFloat(string, float, float, float)"/> (missing components read 0).</summary>
    public static Vector3 GetVector3(string name, Vector3 defaultValue, float min, float max)
    {
        if (!Prefs.HasKey(name + "X")) return defaultValue;
        return new Vector3(GetFloat(name + "X", 0f, min, max), GetFloat(name + "Y", 0f, min, max), GetFloat(name + "Z", 0f, min, max));
    }

    private static KeyValueStore Store => GameHost.Current?.Store ?? throw new InvalidOperationException("No game host is running.");

    private static bool TryGetInt(string name, int defaultValue, out int value)
    {
        var store = Store;
        switch (store.GetKind(name))
        {
            case StoreValueKind.None:
                value = defaultValue;
                return false;
            case StoreValueKind.Int:
                value = store.GetInt(name, defaultValue);
                return true;
            default:
                WrongType(store, name, "a whole number");
                Prefs.SetInt(name, defaultValue);
                value = defaultValue;
                return false;
        }
    }

    private static void WrongType(KeyValueStore store, string name, string expected)
    {
        var kind = store.GetKind(name);
        string held = kind switch
        {
            StoreValueKind.String => $"the text \"{store.GetString(name)}\"",
            StoreValueKind.Float => "the number " + store.GetFloat(name).ToString(CultureInfo.InvariantCulture),
            StoreValueKind.Int => "the whole number " + store.GetInt(name).ToString(CultureInfo.InvariantCulture),
            _ => kind.ToString(),
        };
        Warn(name, $"holds {held}, not {expected}; using the default");
    }

    private static string Range(float min, float max) =>
        $"{min.ToString(CultureInfo.InvariantCulture)}..{(max >= int.MaxValue ? "max" : max.ToString(CultureInfo.InvariantCulture))}";

    private static string Range(int min, int max) =>
        $"{min.ToString(CultureInfo.InvariantCulture)}..{(max == int.MaxValue ? "max" : max.ToString(CultureInfo.InvariantCulture))}";

    private static void Warn(string name, string what) => Log.Warning($"Stored value \"{name}\" {what}.");
}
