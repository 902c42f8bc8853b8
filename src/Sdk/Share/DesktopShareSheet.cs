/*
 * Saves shared content to disk instead of opening a platform dialog. Share resolves at most one
 * image to PNG bytes, builds the text with Describe, and only then asks UniqueStem for a free
 * name, so refused content throws before the folder is created or the last paths change. The text
 * file is written for an image-only share too, where it is empty.
 */
using System.Text;
using Engine;

namespace Sdk.Share;

/// <summary>
/// The share sheet on the desktop: each share becomes files in <c>shares/</c> in the data folder —
/// the image as a PNG and, beside it, a text file with the title, subject, link and text — and a
/// toast says where they went.
/// </summary>
public sealed class DesktopShareSheet(string? dataFolder = null) : IShareSheet
{
    public const string FolderName = "shares";

    static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public string Folder { get; } = Path.Combine(dataFolder ?? DataFolder.Path, FolderName);

    /// <summary>Files of the last share: the image (null when none) and the text beside it.</summary>
    public string? LastImagePath { get; private set; }
    public string? LastTextPath { get; private set; }

    public void Share(ShareContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        // Counted up front because the ?? chain below would otherwise silently pick the texture
        // over the bytes, and the bytes over the file.
        int images = (content.Image is null ? 0 : 1) + (content.ImagePng is null ? 0 : 1) + (content.ImagePath is null ? 0 : 1);
        if (images > 1) throw new ArgumentException("share one image: a texture, PNG bytes or a PNG file", nameof(content));
        if (content.Image is { } texture && Live.IsNone(texture))
            throw new ArgumentException("the texture to share was destroyed before the share", nameof(content));
        byte[]? png = content.Image?.EncodeToPng() ?? content.ImagePng ?? (content.ImagePath is { } path ? ReadImage(path) : null);
        // The first eight bytes must match, so shorter data, including an empty array, is refused
        // as well.
        if (png is not null && !png.AsSpan().StartsWith(PngSignature))
            throw new ArgumentException($"the shared image{(content.ImagePath is null ? "" : $" '{content.ImagePath}'")} is not a PNG", nameof(content));
        string text = Describe(content);
        if (png is null && text.Length == 0) throw new ArgumentException("nothing to share: no text, link or image", nameof(content));

        string stem = UniqueStem();
        // Cleared so that a text-only share doesn't keep the previous image's path, which the
        // toast would then name instead of the new text file.
        LastImagePath = null;
        if (png is not null)
        {
            LastImagePath = stem + ".png";
            AtomicFile.WriteAllBytes(LastImagePath, png);
        }
        LastTextPath = stem + ".txt";
        AtomicFile.WriteAllText(LastTextPath, text);
        SdkHost.Toast("share", $"Shared to {LastImagePath ?? LastTextPath}");
    }

    static byte[] ReadImage(string path)
    {
        try { return File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ArgumentException($"the image to share '{path}' cannot be read: {ex.Message}", nameof(path), ex);
        }
    }

    static string Describe(ShareContent c)
    {
        var b = new StringBuilder();
        if (!string.IsNullOrEmpty(c.Title)) b.Append("Title: ").Append(c.Title).Append('\n');
        if (!string.IsNullOrEmpty(c.Subject)) b.Append("Subject: ").Append(c.Subject).Append('\n');
        if (!string.IsNullOrEmpty(c.Link)) b.Append("Link: ").Append(c.Link).Append('\n');
        if (!string.IsNullOrEmpty(c.Text))
        {
            // The blank line separates the text from header lines only when there are some: title
            // "Hi" with text "Yo" gives "Title: Hi", an empty line, then "Yo".
            if (b.Length > 0) b.Append('\n');
            b.Append(c.Text).Append('\n');
        }
        return b.ToString();
    }

    string UniqueStem()
    {
        Directory.CreateDirectory(Folder);
        string stem = Path.Combine(Folder, $"share-{DateTime.Now:yyyyMMdd-HHmmss}");
        string candidate = stem;
        // The time stamp is only precise to the second, so shares within one second need a suffix:
        // the first keeps the bare stem, the next get -2, -3 and so on. Both extensions are
        // checked because the two files of a share use the same stem.
        for (int n = 2; File.Exists(candidate + ".txt") || File.Exists(candidate + ".png"); n++) candidate = $"{stem}-{n}";
        return candidate;
    }
}
