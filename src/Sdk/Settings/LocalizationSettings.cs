namespace Sdk.Settings;

/// <summary>Where the localization tables are and which one is current at first.</summary>
public sealed class LocalizationSettings
{
    /// <summary>Folder of the tables, relative to the assets folder (or a full path).</summary>
    public string Folder { get; set; } = "Localization";

    /// <summary>Code of the table that is current until the game picks one.</summary>
    public string DefaultLanguage { get; set; } = "en";

    internal void Validate(SettingsProblems problems, string path)
    {
        if (string.IsNullOrEmpty(Folder)) problems.Add(path + ".folder", "must be a folder path");
        if (string.IsNullOrEmpty(DefaultLanguage)) problems.Add(path + ".defaultLanguage", "must be a language code such as \"en\"");
    }
}
