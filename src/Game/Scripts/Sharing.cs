using System.Collections;
using Engine;
using Engine.Rendering;
using Sdk;
using Sdk.Share;

/// <summary>Shares a screenshot of the current screen with a text through the platform's share sheet.</summary>
[SceneComponent]
public sealed class Sharing : Component
{
    /// <summary>Called by name; the screenshot is taken at the end of this frame, once it is drawn.</summary>
    public void ShareWithScreenshots(string text) => StartRoutine(DoShareScreenshot(text));

    IEnumerator DoShareScreenshot(string text)
    {
        yield return WaitEndOfFrame.Instance;

        int width = Screen.Width, height = Screen.Height;
        var screenshot = new Texture2D(width, height) { Name = "Screenshot" };
        try
        {
            screenshot.ReadPixels(new Rect(0, 0, width, height), 0, 0);
            screenshot.Apply();
            SdkServices.Share.Share(new ShareContent { Text = text, Image = screenshot, Link = "" });
        }
        finally
        {
            // The share sheet has read the pixels during the call.
            Destroy(screenshot);
        }
    }
}
