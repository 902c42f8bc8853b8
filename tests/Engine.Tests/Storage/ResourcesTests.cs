/*
 * Checks that Resources.LoadText and Assets find files under the assets folder and refuse names
 * that lead out of it. The constructor lays out a small tree, points the static Assets at it and
 * attaches a log sink; Dispose undoes this before deleting the tree. The log separates the two
 * ways of getting null: a missing resource is silent, a refused name leaves a warning.
 */
namespace Engine.Tests;

public sealed class ResourcesTests : IDisposable
{
    readonly ScratchFolder _folder = new();
    readonly MemoryLogSink _log = new();

    public ResourcesTests()
    {
        // Mixed line endings and padded spaces show that the text is returned without trimming or
        // newline conversion.
        _folder.Write("assets/Resources/CloudSaveKeys.txt", "Level_1_1\r\nStars_1_1\n Spaced \n");
        _folder.Write("assets/Resources/Dialogs/Intro.txt", "Привет");
        // Just outside the resources folder: a name that escapes would find these.
        _folder.Write("assets/secret.txt", "assets secret");
        _folder.Write("secret.txt", "outside secret");
        Assets.Use(_folder.File("assets"));
        Log.AddSink(_log);
    }

    public void Dispose()
    {
        Log.RemoveSink(_log);
        Assets.Reset();
        _folder.Dispose();
    }

    /// <summary>
    /// Names carry no extension, as LoadText adds .txt, and either slash works as a separator.
    /// </summary>
    [Theory]
    [InlineData("CloudSaveKeys", "Level_1_1\r\nStars_1_1\n Spaced \n")]
    [InlineData("Dialogs/Intro", "Привет")]
    [InlineData("Dialogs\\Intro", "Привет")]
    public void LoadText_returns_the_file_text_as_is(string name, string expected)
    {
        Assert.Equal(expected, Resources.LoadText(name));
        Assert.Empty(_log.Entries);
    }

    /// <summary>
    /// "Dialogs" exists, but as a folder, so it counts as missing.
    /// </summary>
    [Theory]
    [InlineData("Missing")]
    [InlineData("Dialogs/Missing")]
    [InlineData("Dialogs")]
    public void LoadText_of_a_missing_resource_is_null_without_noise(string name)
    {
        Assert.Null(Resources.LoadText(name));
        Assert.Empty(_log.Entries);
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("../../secret")]
    [InlineData("Dialogs/../../secret")]
    [InlineData("..\\secret")]
    [InlineData("/secret")]
    [InlineData("")]
    public void LoadText_refuses_names_that_leave_the_resources_folder(string name)
    {
        Assert.Null(Resources.LoadText(name));

        var warning = Assert.Single(_log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
    }

    [Fact]
    public void LoadText_refuses_an_absolute_path()
    {
        // With .txt added this names a file that exists, so null here means refusal and not
        // absence.
        string absolute = _folder.File("secret");

        Assert.Null(Resources.LoadText(absolute));
        Assert.True(_log.Contains(absolute));
    }

    [Fact]
    public void Asset_paths_stay_inside_the_assets_folder()
    {
        Assert.Equal(_folder.File("assets", "Resources", "CloudSaveKeys.txt"), Assets.PathOf("Resources/CloudSaveKeys.txt"));
        Assert.True(Assets.Exists("Resources/Dialogs"));
        Assert.False(Assets.Exists("Resources/None.txt"));

        Assert.Throws<ArgumentException>(() => Assets.PathOf("../secret.txt"));
        // Exists answers false for an escaping path, where PathOf throws.
        Assert.False(Assets.Exists("../secret.txt"));
        Assert.True(_log.Contains("../secret.txt"));
    }

    [Fact]
    public void The_assets_folder_is_found_in_the_nearest_folder_above()
    {
        string deep = _folder.File("bin", "Debug", "net10.0");
        Directory.CreateDirectory(deep);
        string nearer = _folder.File("bin", "assets");
        Directory.CreateDirectory(nearer);

        // The search climbs from net10.0 through Debug to bin, whose assets folder hides the one
        // at the top. The next check shows that the starting folder is searched too.
        Assert.Equal(nearer, Assets.FindUpwards(deep));
        Assert.Equal(_folder.File("assets"), Assets.FindUpwards(_folder.Path));
    }
}
