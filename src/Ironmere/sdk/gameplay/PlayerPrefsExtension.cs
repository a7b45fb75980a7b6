using System.Globalization;
using Bellows.Storage;

namespace VexaGameplay;

/// <summary>64-bit integers and bools over the engine's stored settings.</summary>
public static class PlayerPrefsExtension
{
    public static void SetLong(string key, long value) => Prefs.SetString(key, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>The stored value; the default when nothing (or empty text) is stored, 0 when the text is no number.</summary>
    public static long GetLong(string key, long defaultValue = 0)
    {
        string text = Prefs.GetString(key, "");
        if (string.IsNullOrEmpty(text)) return defaultValue;
        return long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long value) ? value : 0;
    }

    public static void SetBool(string key, bool value) => Prefs.SetInt(key, value ? 1 : 0);

    public static bool GetBool(string key, bool defaultValue = false) => Prefs.GetInt(key, defaultValue ? 1 : 0) == 1;
}
