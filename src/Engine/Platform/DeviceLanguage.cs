using System.Globalization;

namespace Engine.Platform;

/// <summary>
/// The device's language as a phone numbers it: Chinese 6, English 10, French 14, simplified Chinese 40,
/// traditional Chinese 41; any other language is <see cref="Other"/>.
/// </summary>
public static class DeviceLanguage
{
    public const int Chinese = 6;
    public const int English = 10;
    public const int French = 14;
    public const int ChineseSimplified = 40;
    public const int ChineseTraditional = 41;

    /// <summary>The code of every language the game does not tell apart.</summary>
    public const int Other = 42;

    /// <summary>The code of the system's user-interface culture.</summary>
    public static int Current => FromCulture(CultureInfo.CurrentUICulture);

    /// <summary>The code of a culture: its script or region decides between the two Chinese forms.</summary>
    public static int FromCulture(CultureInfo culture)
    {
        var name = culture.Name;
        for (var c = culture; !string.IsNullOrEmpty(c.Name); c = c.Parent)
        {
            switch (c.Name.ToLowerInvariant())
            {
                case "zh-hans": return ChineseSimplified;
                case "zh-hant": return ChineseTraditional;
            }
            if (c.Parent == c) break;
        }
        var lower = name.ToLowerInvariant();
        if (lower.StartsWith("zh", StringComparison.Ordinal))
        {
            if (lower.EndsWith("-tw", StringComparison.Ordinal) || lower.EndsWith("-hk", StringComparison.Ordinal) || lower.EndsWith("-mo", StringComparison.Ordinal)) return ChineseTraditional;
            if (lower.EndsWith("-cn", StringComparison.Ordinal) || lower.EndsWith("-sg", StringComparison.Ordinal)) return ChineseSimplified;
            return Chinese;
        }
        return culture.TwoLetterISOLanguageName switch
        {
            "en" => English,
            "fr" => French,
            _ => Other,
        };
    }
}
