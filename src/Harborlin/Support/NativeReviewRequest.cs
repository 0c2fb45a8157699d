using Platform;
using Platform.Native;

namespace Harborlin;

/// <summary>The in-app review and the rate-us dialog.</summary>
public static class NativeReviewRequest
{
    /// <summary>The answers of the rate-us dialog.</summary>
    public enum RateUsResult
    {
        Yes,
        No,
        Rated,
        RemindLater,
        Declined,
        Closed,
    }

    /// <summary>The platform's in-app review flow; this platform has none, so the failure reaches the caller.</summary>
    public static void RequestReview() =>
        throw new PlatformNotSupportedException("The in-app review (com.harborlin.inappreview.InAppReview) exists only on Android.");

    public static void RequestIosReview()
    {
    }

    /// <summary>
    /// The rate-us dialog with three buttons; yes opens the store page. <paramref name="onComplete"/> gets the answer when
    /// the dialog ends.
    /// </summary>
    public static async Task<RateUsResult> RequestAndroidReview(string rateUsTitle, string rateUsMessage, string yesButton, string laterButton,
        string noButton, string androidStoreUrl, Action<RateUsResult>? onComplete = null)
    {
        var answer = await NativePopups.Answer(rateUsTitle, dialogs => dialogs.ShowReview(rateUsTitle, rateUsMessage, yesButton, laterButton, noButton));
        var result = answer switch
        {
            DialogAnswer.Yes => RateUsResult.Yes,
            DialogAnswer.Later => RateUsResult.RemindLater,
            DialogAnswer.No => RateUsResult.No,
            _ => RateUsResult.Closed,
        };
        if (result == RateUsResult.Yes) LinkOpener.Open(androidStoreUrl);
        try { onComplete?.Invoke(result); }
        catch (Exception e) { Log.Exception(e, "[HRLSDK] The rate-us completion failed"); }
        return result;
    }
}
