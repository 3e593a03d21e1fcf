/*
 * Pins how locale names and environment variables are turned into a SystemLanguage. FromLocale is
 * tested on single names, and FromEnvironment on the choice between several variables, which it
 * reads through a lookup function, so the tests never touch the real environment. The enum's
 * member names are pinned too.
 */
using Quillmoor.Engine.Platform;

namespace Quillmoor.Engine.Tests.Platform;

public sealed class LocaleLanguageTests
{
    /// <summary>
    /// The encoding and the @ suffix do not affect these results, and letter case does not matter.
    /// The older codes iw and in count like he and id. For Chinese the region or script decides: CN
    /// or Hans is simplified, TW or Hant traditional, and a bare zh stays general.
    /// </summary>
    [Theory]
    [InlineData("en_US.UTF-8", SystemLanguage.English)]
    [InlineData("de_DE.UTF-8@euro", SystemLanguage.German)]
    [InlineData("fr-CA", SystemLanguage.French)]
    [InlineData("pt_BR", SystemLanguage.Portuguese)]
    [InlineData("nb_NO", SystemLanguage.Norwegian)]
    [InlineData("nn", SystemLanguage.Norwegian)]
    [InlineData("sr_RS@latin", SystemLanguage.SerboCroatian)]
    [InlineData("hr_HR", SystemLanguage.SerboCroatian)]
    [InlineData("iw_IL", SystemLanguage.Hebrew)]
    [InlineData("he", SystemLanguage.Hebrew)]
    [InlineData("in_ID", SystemLanguage.Indonesian)]
    [InlineData("zh_CN.UTF-8", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hans", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant-HK", SystemLanguage.ChineseTraditional)]
    [InlineData("zh", SystemLanguage.Chinese)]
    [InlineData("EN", SystemLanguage.English)]
    [InlineData("C", SystemLanguage.Unknown)]
    [InlineData("POSIX", SystemLanguage.Unknown)]
    [InlineData("C.UTF-8", SystemLanguage.Unknown)]
    [InlineData("hi_IN", SystemLanguage.Unknown)]
    [InlineData("", SystemLanguage.Unknown)]
    [InlineData(null, SystemLanguage.Unknown)]
    [InlineData("_", SystemLanguage.Unknown)]
    public void LocaleNamesMapToLanguages(string? locale, SystemLanguage expected)
    {
        Assert.Equal(expected, LocaleLanguage.FromLocale(locale));
    }

    /// <summary>
    /// LANGUAGE is a list in which an unknown entry is skipped, so xx:fr gives French, and it wins
    /// even over LC_ALL=C. An empty value counts as unset. A C in LC_ALL does settle the matter, so
    /// LANG=de_DE is not reached and the result is Unknown.
    /// </summary>
    [Theory]
    [InlineData("de:en", "C", null, "en_US.UTF-8", SystemLanguage.German)]
    [InlineData("xx:fr", null, null, "en_US", SystemLanguage.French)]
    [InlineData(null, "sv_SE.UTF-8", "de_DE", "en_US", SystemLanguage.Swedish)]
    [InlineData(null, null, "ja_JP.UTF-8", "en_US", SystemLanguage.Japanese)]
    [InlineData("", null, null, "ko_KR", SystemLanguage.Korean)]
    [InlineData(null, "C", null, "de_DE", SystemLanguage.Unknown)]
    [InlineData(null, null, null, null, SystemLanguage.Unknown)]
    public void TheEnvironmentIsReadInGettextOrder(string? language, string? all, string? messages, string? lang, SystemLanguage expected)
    {
        var variables = new Dictionary<string, string?> { ["LANGUAGE"] = language, ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        Assert.Equal(expected, LocaleLanguage.FromEnvironment(name => variables.GetValueOrDefault(name)));
    }

    [Fact]
    public void LanguageNamesAreTheTextsSentToServices()
    {
        // The text comes from the member's name, so renaming a member changes what is sent. The
        // count makes adding or removing one a deliberate change.
        Assert.Equal("SerboCroatian", SystemLanguage.SerboCroatian.ToString());
        Assert.Equal("ChineseTraditional", SystemLanguage.ChineseTraditional.ToString());
        Assert.Equal(43, Enum.GetValues<SystemLanguage>().Length);
    }
}
