using Engine;
using Engine.UI;
using Sdk;

/// <summary>
/// Prepares the localization tables and picks the language at start: Russian on a Russian
/// system, English elsewhere. One lives for the whole run; a copy in a later scene removes its
/// own object, so the language stays as chosen at start.
/// </summary>
[SceneComponent]
public sealed class LocalizationSystem : Component
{
    const string English = "English";
    const string Russian = "Russian";
    const string SampleKey = "Settings.Example.PlayTime";
    const double SampleHours = 10.5;

    static LocalizationSystem? _instance;

    /// <summary>A text that shows a sample localized value, refreshed when the language changes; optional.</summary>
    [Serialized] UiText? FormattedText = null;

    bool _subscribed;

    /// <summary>The first live localization component; null while there is none.</summary>
    public static LocalizationSystem? Instance => Live.OrNull(_instance);

    /// <summary>The tables' current language ("English", "Russian").</summary>
    public string CurrentLanguage => SdkServices.Localization.CurrentLanguage;

    protected override void Awake()
    {
        if (Instance is { } first && first != this)
        {
            Destroy(SceneObject);
            return;
        }
        _instance = this;
        DontDestroyOnLoad(SceneObject);

        var tables = SdkServices.Localization;
        tables.ReadTables();
        string language = PlatformInfo.SystemLanguage == Russian ? Russian : English;
        tables.CurrentLanguage = language;
        Log.Info("[Localization] Language set to: " + language);

        if (Live.IsNone(FormattedText)) return;
        ShowSample();
        tables.LanguageChanged += ShowSample;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (_subscribed) SdkServices.Localization.LanguageChanged -= ShowSample;
    }

    /// <summary>The text of <paramref name="key"/> in the current language (the key itself when missing).</summary>
    public string Get(string key) => SdkServices.Localization.Localize(key);

    /// <summary>Switches to "English" or "Russian", exactly so spelt; any other text is ignored.</summary>
    public void SetLanguage(string lang)
    {
        if (lang is English or Russian) SdkServices.Localization.CurrentLanguage = lang;
    }

    /// <summary>Forgets the component of an earlier test world.</summary>
    internal static void ResetForTests() => _instance = null;

    void ShowSample()
    {
        if (Live.Exists(FormattedText)) FormattedText!.text = SdkServices.Localization.Localize(SampleKey, SampleHours);
    }
}
