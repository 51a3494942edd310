using System.Globalization;
using Tuvix.Engine.Scene;

namespace Tuvix.Config;

/// <summary>The device's system language by name: "ChineseSimplified", "ChineseTraditional", "English", "French", ...</summary>
public static class DeviceLanguage
{
    /// <summary>Source of the device language name; tests replace it.</summary>
    public static Func<string> Source
    {
        get => WorldState.Current.Get<Slot>().Source;
        set => WorldState.Current.Get<Slot>().Source = value;
    }

    private sealed class Slot
    {
        public Func<string> Source = () => NameOf(CultureInfo.CurrentUICulture);
    }

    public static string Current => Source();

    public static string NameOf(CultureInfo culture)
    {
        if (culture.Name.Length == 0)
            return "Unknown";
        if (culture.TwoLetterISOLanguageName == "zh")
            return ChineseName(culture);
        CultureInfo neutral = culture.IsNeutralCulture ? culture : culture.Parent;
        while (neutral.Parent.Name.Length > 0)
            neutral = neutral.Parent;
        // English names of neutral cultures carry no region: "French", "German", "Japanese".
        return neutral.EnglishName.Replace(" ", "", StringComparison.Ordinal);
    }

    private static string ChineseName(CultureInfo culture)
    {
        for (CultureInfo c = culture; c.Name.Length > 0; c = c.Parent)
        {
            switch (c.Name)
            {
                case "zh-Hant" or "zh-TW" or "zh-HK" or "zh-MO" or "zh-CHT":
                    return "ChineseTraditional";
                case "zh-Hans" or "zh-CN" or "zh-SG" or "zh-CHS":
                    return "ChineseSimplified";
            }
        }
        return "Chinese";
    }
}
