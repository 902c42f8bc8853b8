/*
 * Checks where DataFolder points, that it creates its folder, and that Combine cannot leave it.
 * The chosen folder is static state, so each test sets it with Use or Reset, and Dispose resets it
 * before the scratch folder is deleted.
 */
namespace Engine.Tests;

public sealed class DataFolderTests : IDisposable
{
    readonly ScratchFolder _folder = new();

    public void Dispose()
    {
        DataFolder.Reset();
        _folder.Dispose();
    }

    [Fact]
    public void Use_creates_the_folder_and_Combine_joins_under_it()
    {
        string target = _folder.File("nested", "data");

        DataFolder.Use(target);

        Assert.True(Directory.Exists(target));
        Assert.Equal(target, DataFolder.Path);
        Assert.Equal(Path.Combine(target, "saves", "cloudsave_pending.json"), DataFolder.Combine("saves", "cloudsave_pending.json"));
    }

    /// <summary>
    /// "a/../../x" enters a, returns to the root and then climbs out of it. The rooted path matters
    /// because a plain Path.Combine would drop the data folder altogether.
    /// </summary>
    [Theory]
    [InlineData("..", "x")]
    [InlineData("a/../../x")]
    [InlineData("/etc/passwd")]
    public void Combine_refuses_parts_that_leave_the_folder(params string[] parts)
    {
        DataFolder.Use(_folder.Path);

        Assert.Throws<ArgumentException>(() => DataFolder.Combine(parts));
    }

    [Fact]
    public void The_default_is_the_game_folder_in_the_users_data_directory()
    {
        // Linux names the per-user data directory with XDG_DATA_HOME; elsewhere it cannot be redirected.
        if (!OperatingSystem.IsLinux()) return;

        string? saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", _folder.Path);
        try
        {
            // Reset comes after the variable is set, so the default is worked out from the scratch
            // folder.
            DataFolder.Reset();
            string expected = Path.Combine(_folder.Path, "ActionGame");
            Assert.Equal(expected, DataFolder.Path);
            Assert.True(Directory.Exists(expected));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
        }
    }
}
