using System.Collections;
using Engine;
using Sdk;
using Sdk.Review;

namespace Statecraft.Actions;

/// <summary>
/// Shows the in-app review dialog; when the dialog cannot even be requested, opens the store
/// link instead. Finishes at once: the dialog runs on in a routine of the machine's component.
/// </summary>
[MachineAction, ActionCategory("Custom Actions"),
 ActionTooltip("Встроенное окно оценки (iOS / Google Play). Не получилось — открыть ссылку на стор.")]
public sealed class QZ_RequestInAppReview : StateAction
{
    [ActionTooltip("Ссылка на стор, если встроенное окно недоступно.")]
    public StringVar fallbackUrl = new();

    protected override void Reset() => fallbackUrl = new StringVar();

    protected override void OnEnter()
    {
        string url = VariableField.IsNoneOrNull(fallbackUrl) ? "" : fallbackUrl.Value ?? "";
        StartRoutine(Android(url));
        Finish();
    }

    static IEnumerator Android(string url)
    {
        var review = SdkServices.Review;
        var request = review.RequestReviewFlow();
        yield return request;
        if (request.Error != ReviewErrorCode.NoError)
        {
            OpenFallback(url, "Android: RequestReviewFlow " + request.Error);
            yield break;
        }

        var launch = review.LaunchReviewFlow(request.GetResult()!);
        yield return launch;
        // The dialog never tells whether the player rated: a launch error is only worth a line.
        Log.Info("[Rate] Android review flow finished: " + launch.Error);
    }

    static void OpenFallback(string url, string why)
    {
        Log.Info("[Rate] " + why + (url.Length > 0 ? " → opening " + url : ""));
        if (url.Length > 0) PlatformInfo.OpenUrl(url);
    }
}
