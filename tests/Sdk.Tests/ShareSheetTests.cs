/*
 * Checks that DesktopShareSheet turns a share into files: the image as a PNG in a "shares" folder
 * under the data folder, and the text beside it. After a share, LastImagePath and LastTextPath say
 * where the files went, and the tests read them back from there. Images can be given as PNG bytes,
 * a texture or a path, and content that cannot be shared throws before anything is written.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;
using Sdk.Share;

namespace Sdk.Tests;

public sealed class ShareSheetTests : IDisposable
{
    readonly SdkFixture _f = new();
    readonly DesktopShareSheet _sheet;

    /// <summary>
    /// Two pixels wide and one high at three bytes a pixel, which accounts for the six bytes: one
    /// red pixel and one green.
    /// </summary>
    static readonly byte[] TinyPng = PngEncoder.EncodeRgb(new byte[] { 255, 0, 0, 0, 255, 0 }, 2, 1);

    public ShareSheetTests() => _sheet = new DesktopShareSheet(_f.T.DataDir);

    public void Dispose() => _f.Dispose();

    [Fact]
    public void An_image_share_writes_the_png_with_the_text_beside_it_in_shares_and_a_toast_says_where()
    {
        _sheet.Share(new ShareContent { Text = "Look at my game!", Link = "https://example.org/game", Subject = "Game", ImagePng = TinyPng });

        Assert.Equal(Path.Combine(_f.T.DataDir, "shares"), Path.GetDirectoryName(_sheet.LastImagePath));
        Assert.Equal(TinyPng, File.ReadAllBytes(_sheet.LastImagePath!));
        // Image and text share a base name and differ only in extension, which keeps the pair
        // together.
        Assert.Equal(Path.ChangeExtension(_sheet.LastImagePath, ".txt"), _sheet.LastTextPath);
        // Subject and link come first as labelled lines, then a blank line, then the text. With
        // neither given, the file holds the text alone, as the next test shows with "two".
        Assert.Equal("Subject: Game\nLink: https://example.org/game\n\nLook at my game!\n", File.ReadAllText(_sheet.LastTextPath!));
        Assert.Contains(_sheet.LastImagePath!, Assert.Single(Toasts.Active).Text);
    }

    [Fact]
    public void Shares_never_overwrite_each_other_and_a_texture_is_written_as_a_png()
    {
        _sheet.Share(new ShareContent { Text = "one", Image = new Texture2D(4, 3) });
        string first = _sheet.LastImagePath!;
        // Uses the first share's output as the source of the second, so the sheet must copy it
        // byte for byte under a new name and leave the source in place.
        _sheet.Share(new ShareContent { Text = "two", ImagePath = first });

        Assert.NotEqual(first, _sheet.LastImagePath);
        Assert.Equal(File.ReadAllBytes(first), File.ReadAllBytes(_sheet.LastImagePath!));
        // These four bytes open the PNG signature, so the texture was really encoded.
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], File.ReadAllBytes(first)[..4]);
        Assert.Equal("two\n", File.ReadAllText(_sheet.LastTextPath!));
    }

    [Fact]
    public void Bad_content_is_refused_and_nothing_is_written()
    {
        Assert.Throws<ArgumentException>(() => _sheet.Share(new ShareContent { ImagePng = [1, 2, 3] }));
        Assert.Throws<ArgumentException>(() => _sheet.Share(new ShareContent()));
        Assert.Throws<ArgumentException>(() => _sheet.Share(new ShareContent { ImagePng = TinyPng, ImagePath = "x.png" }));
        Assert.Throws<ArgumentException>(() => _sheet.Share(new ShareContent { ImagePath = Path.Combine(_f.T.DataDir, "missing.png") }));
        // Passes whether the folder was never created or exists but is empty.
        Assert.False(Directory.Exists(_sheet.Folder) && Directory.EnumerateFileSystemEntries(_sheet.Folder).Any());
    }
}
