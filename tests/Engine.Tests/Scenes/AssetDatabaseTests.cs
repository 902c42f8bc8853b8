/*
 * Exercises AssetDatabase against a scratch assets folder: which loads fail and with what message,
 * and how loaded assets are cached. SceneTestAssets points the static database at that folder and
 * clears its cache before and after each test, so no asset loaded by one test is handed to the
 * next.
 */
namespace Engine.Tests;

public sealed class AssetDatabaseTests : IDisposable
{
    readonly SceneTestAssets _assets = new();

    public void Dispose() => _assets.Dispose();

    /// <summary>
    /// An asset kind with its own loader; it keeps the path the loader was given so the test can
    /// inspect it.
    /// </summary>
    sealed class SceneTestClip(string file) : Asset
    {
        public string File { get; } = file;
    }

    [Theory]
    [InlineData("../outside.txt", "the path is refused")]
    [InlineData("/etc/hostname", "the path is refused")]
    [InlineData("Notes/missing.txt", "the file does not exist")]
    [InlineData("Notes/readme.txt", "it loads as a TextAsset, not a Prefab")]
    [InlineData("Notes/readme.bin", "no loader reads this kind of file")]
    [InlineData("Prefabs/SceneTestBroken.json", "SceneTestBroken.json at $.objects: a prefab has exactly one root object")]
    [InlineData("Prefabs/SceneTestSelf.json", "it refers to itself while it loads")]
    public void A_load_that_cannot_succeed_names_the_path_and_the_problem(string path, string problem)
    {
        // The same files are written for every case, so the path alone decides which failure
        // occurs.
        _assets.Write("Notes/readme.txt", "read me");
        _assets.Write("Notes/readme.bin", "01");
        _assets.Write("Prefabs/SceneTestBroken.json", """{ "objects": [ { "id": "a" }, { "id": "b" } ] }""");
        // The probe's prefab field names the file being loaded, so reading it asks for the same
        // prefab again before the first load has finished. That must end in an error, not in
        // endless recursion.
        _assets.Write("Prefabs/SceneTestSelf.json", """
            { "objects": [ { "id": "a", "components": [ { "type": "SceneTestProbe", "fields": { "prefab": { "asset": "Prefabs/SceneTestSelf.json" } } } ] } ] }
            """);

        var ex = Assert.Throws<AssetLoadException>(() => AssetDatabase.Load<Prefab>(path));

        Assert.StartsWith($"asset \"{path}\" cannot be loaded: ", ex.Message);
        Assert.Contains(problem, ex.Message);
        // TryLoad reports the same failure as false instead of throwing.
        Assert.False(AssetDatabase.TryLoad<Prefab>(path, out _));
    }

    [Fact]
    public void Loaders_are_chosen_by_file_kind_and_each_path_loads_once()
    {
        int loads = 0;
        // The captured counter shows whether a load reached the file or was answered from the
        // cache.
        AssetDatabase.RegisterLoader(".sceneclip", file => { loads++; return new SceneTestClip(file); });
        string full = _assets.Write("Audio/Shot.sceneclip", "");
        _assets.Write("Notes/readme.txt", "read me");

        var clip = AssetDatabase.Load<SceneTestClip>("Audio/Shot.sceneclip");

        // The loader receives the full path, while Name is the file name without its extension,
        // though SceneTestClip does not set it.
        Assert.Equal((full, "Shot"), (clip.File, clip.Name));
        // A backslash path and the base type Asset must both lead to the same cached object;
        // otherwise loads would become 2.
        Assert.Same(clip, AssetDatabase.Load<Asset>("Audio\\Shot.sceneclip"));
        Assert.Equal(1, loads);
        Assert.True(AssetDatabase.TryLoad<TextAsset>("Notes/readme.txt", out var text));
        Assert.Equal("read me", text.Text);

        // A destroyed asset counts as none: the next load reads the file again.
        clip.Destroy();
        Assert.NotSame(clip, AssetDatabase.Load<SceneTestClip>("Audio/Shot.sceneclip"));
        Assert.Equal(2, loads);
    }
}
