/*
 * Checks the platform, language and debug flag that PlatformInfo reports, both as detected and as
 * overridden. Overrides are static and last until null is passed or Reset is called, so Dispose
 * resets them after each case.
 */
using System.Globalization;

namespace Engine.Tests;

public sealed class PlatformInfoTests : IDisposable
{
    public void Dispose() => PlatformInfo.Reset();

    [Theory]
    [InlineData(RuntimePlatform.Android, true)]
    [InlineData(RuntimePlatform.IPhone, true)]
    [InlineData(RuntimePlatform.Desktop, false)]
    [InlineData(RuntimePlatform.WebGL, false)]
    [InlineData(RuntimePlatform.Editor, false)]
    public void An_overridden_platform_decides_IsMobile_until_cleared(RuntimePlatform platform, bool mobile)
    {
        PlatformInfo.Override(platform);
        Assert.Equal(platform, PlatformInfo.Current);
        Assert.Equal(mobile, PlatformInfo.IsMobile);

        // Null removes the override, and detection then yields Desktop for the test process.
        PlatformInfo.Override(null);
        Assert.Equal(RuntimePlatform.Desktop, PlatformInfo.Current);
        Assert.False(PlatformInfo.IsMobile);
    }

    /// <summary>
    /// The name comes from the language alone: en-US and en-GB both give English, and sr-Latn-RS
    /// loses its script as well as its region.
    /// </summary>
    [Theory]
    [InlineData("ru-RU", "Russian")]
    [InlineData("ru", "Russian")]
    [InlineData("en-US", "English")]
    [InlineData("en-GB", "English")]
    [InlineData("zh-CN", "Chinese")]
    [InlineData("sr-Latn-RS", "Serbian")]
    [InlineData("pt-BR", "Portuguese")]
    [InlineData("", "Unknown")]
    public void SystemLanguage_is_the_language_of_the_UI_culture_without_region(string culture, string language)
    {
        CultureInfo saved = CultureInfo.CurrentUICulture;
        try
        {
            CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(culture);
            Assert.Equal(language, PlatformInfo.SystemLanguage);
        }
        finally
        {
            // In a finally block because a failed assertion throws, and the changed culture would
            // otherwise remain in effect.
            CultureInfo.CurrentUICulture = saved;
        }
    }

    [Fact]
    public void Language_and_debug_flag_overrides_win_until_cleared()
    {
        bool actualDebug = PlatformInfo.IsDebugBuild;

        PlatformInfo.OverrideLanguage("Russian");
        // Overriding with the opposite of the real flag makes the change visible in Debug and
        // Release builds alike.
        PlatformInfo.OverrideDebugBuild(!actualDebug);
        Assert.Equal("Russian", PlatformInfo.SystemLanguage);
        Assert.Equal(!actualDebug, PlatformInfo.IsDebugBuild);

        PlatformInfo.OverrideLanguage(null);
        PlatformInfo.OverrideDebugBuild(null);
        // Compared with the current culture rather than a fixed name, so the result doesn't depend
        // on the machine's language.
        Assert.Equal(PlatformInfo.LanguageOf(CultureInfo.CurrentUICulture), PlatformInfo.SystemLanguage);
        Assert.Equal(actualDebug, PlatformInfo.IsDebugBuild);
    }
}
