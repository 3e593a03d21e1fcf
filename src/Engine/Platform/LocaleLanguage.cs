/*
 * Turns locale text into a SystemLanguage, either from one name or from the locale variables of an
 * environment. FromEnvironment picks which text to read and passes it to FromLocale, which strips
 * and splits it, then looks up the language part in a table. Chinese bypasses the table, because
 * there the script or region part decides the result. Nothing here throws for unrecognized text:
 * Unknown is the answer, and FromEnvironment also uses it as the signal to try the next LANGUAGE
 * entry.
 */
namespace Quillmoor.Engine.Platform;

/// <summary>Maps locale names ("de_DE.UTF-8", "pt-BR", "zh-Hant-TW") to <see cref="SystemLanguage"/>.</summary>
internal static class LocaleLanguage
{
    /// <summary>
    /// Keys must be lower case, since the comparison is ordinal and FromLocale lowers its input
    /// first. Several codes may share a language: "iw" and "in" are the older codes for "he" and
    /// "id". A "zh" entry would never be reached.
    /// </summary>
    private static readonly Dictionary<string, SystemLanguage> _byCode = new(StringComparer.Ordinal)
    {
        ["af"] = SystemLanguage.Afrikaans,
        ["ar"] = SystemLanguage.Arabic,
        ["eu"] = SystemLanguage.Basque,
        ["be"] = SystemLanguage.Belarusian,
        ["bg"] = SystemLanguage.Bulgarian,
        ["ca"] = SystemLanguage.Catalan,
        ["cs"] = SystemLanguage.Czech,
        ["da"] = SystemLanguage.Danish,
        ["nl"] = SystemLanguage.Dutch,
        ["en"] = SystemLanguage.English,
        ["et"] = SystemLanguage.Estonian,
        ["fo"] = SystemLanguage.Faroese,
        ["fi"] = SystemLanguage.Finnish,
        ["fr"] = SystemLanguage.French,
        ["de"] = SystemLanguage.German,
        ["el"] = SystemLanguage.Greek,
        ["he"] = SystemLanguage.Hebrew,
        ["iw"] = SystemLanguage.Hebrew,
        ["hu"] = SystemLanguage.Hungarian,
        ["is"] = SystemLanguage.Icelandic,
        ["id"] = SystemLanguage.Indonesian,
        ["in"] = SystemLanguage.Indonesian,
        ["it"] = SystemLanguage.Italian,
        ["ja"] = SystemLanguage.Japanese,
        ["ko"] = SystemLanguage.Korean,
        ["lv"] = SystemLanguage.Latvian,
        ["lt"] = SystemLanguage.Lithuanian,
        ["nb"] = SystemLanguage.Norwegian,
        ["nn"] = SystemLanguage.Norwegian,
        ["no"] = SystemLanguage.Norwegian,
        ["pl"] = SystemLanguage.Polish,
        ["pt"] = SystemLanguage.Portuguese,
        ["ro"] = SystemLanguage.Romanian,
        ["ru"] = SystemLanguage.Russian,
        ["sr"] = SystemLanguage.SerboCroatian,
        ["hr"] = SystemLanguage.SerboCroatian,
        ["bs"] = SystemLanguage.SerboCroatian,
        ["sh"] = SystemLanguage.SerboCroatian,
        ["sk"] = SystemLanguage.Slovak,
        ["sl"] = SystemLanguage.Slovenian,
        ["es"] = SystemLanguage.Spanish,
        ["sv"] = SystemLanguage.Swedish,
        ["th"] = SystemLanguage.Thai,
        ["tr"] = SystemLanguage.Turkish,
        ["uk"] = SystemLanguage.Ukrainian,
        ["vi"] = SystemLanguage.Vietnamese,
    };

    /// <summary>The language of a locale name; Unknown for "C", "POSIX", empty or unlisted languages.</summary>
    public static SystemLanguage FromLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale))
            return SystemLanguage.Unknown;

        // Drop the encoding and modifier: "sr_RS.UTF-8@latin" -> "sr_RS".
        var name = locale.Trim();
        var cut = name.IndexOfAny(['.', '@']);
        if (cut >= 0)
            name = name[..cut];
        // Both separator styles end up alike: "pt-BR" and "pt_BR" each give "pt", "br". Invariant
        // lowering keeps the result independent of the current culture; Turkish rules would turn
        // "ID" into a text that misses "id".
        var parts = name.Replace('-', '_').ToLowerInvariant().Split('_', StringSplitOptions.RemoveEmptyEntries);
        // Happens when nothing but separators is left, or when the name began with '.' or '@';
        // without this check parts[0] would throw.
        if (parts.Length == 0)
            return SystemLanguage.Unknown;

        if (parts[0] == "zh")
            return ChineseScript(parts);
        return _byCode.TryGetValue(parts[0], out var language) ? language : SystemLanguage.Unknown;
    }

    /// <summary>
    /// The first known language among the environment's locale settings, in the order gettext reads them:
    /// LANGUAGE (a colon list), LC_ALL, LC_MESSAGES, LANG.
    /// </summary>
    public static SystemLanguage FromEnvironment(Func<string, string?> environment)
    {
        foreach (var entry in (environment("LANGUAGE") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var language = FromLocale(entry);
            if (language != SystemLanguage.Unknown)
                return language;
        }

        // Unlike in the LANGUAGE list, the first non-blank variable settles the answer even when
        // it is Unknown: LC_ALL=C with LANG=de_DE gives Unknown, not German.
        foreach (var variable in (string[])["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            var value = environment(variable);
            if (!string.IsNullOrWhiteSpace(value))
                return FromLocale(value);
        }

        return SystemLanguage.Unknown;
    }

    private static SystemLanguage ChineseScript(string[] parts)
    {
        // Starts after "zh"; the first recognized part wins, so "zh-Hant-CN" is Traditional.
        // Unrecognized parts are passed over, and a bare "zh" falls through to Chinese.
        for (var i = 1; i < parts.Length; i++)
        {
            switch (parts[i])
            {
                case "hans" or "cn" or "sg":
                    return SystemLanguage.ChineseSimplified;
                case "hant" or "tw" or "hk" or "mo":
                    return SystemLanguage.ChineseTraditional;
            }
        }

        return SystemLanguage.Chinese;
    }
}
