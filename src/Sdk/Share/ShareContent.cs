using Engine.Rendering;

namespace Sdk.Share;

/// <summary>What to hand to the share sheet; any part may be left out.</summary>
public sealed class ShareContent
{
    public string? Text { get; init; }

    /// <summary>Subject line, for targets that have one (mail).</summary>
    public string? Subject { get; init; }

    /// <summary>Title of the share sheet itself.</summary>
    public string? Title { get; init; }

    public string? Link { get; init; }

    /// <summary>The image as a texture (a screenshot); it is read during the share call, so it may be destroyed right after.</summary>
    public Texture2D? Image { get; init; }

    /// <summary>Or the image as PNG file bytes.</summary>
    public byte[]? ImagePng { get; init; }

    /// <summary>Or the image as a PNG file on disk.</summary>
    public string? ImagePath { get; init; }
}

/// <summary>The platform's share sheet: the player picks where the content goes.</summary>
public interface IShareSheet
{
    /// <exception cref="ArgumentException">The content is empty, gives more than one image, or the image is not a PNG.</exception>
    void Share(ShareContent content);
}
