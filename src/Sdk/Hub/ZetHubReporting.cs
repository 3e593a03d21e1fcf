/*
 * Reports facts about the player to the tracker backend, each as one form POST made inside a
 * coroutine. A public method or event handler starts a routine, which checks that the hub is
 * initialized and the data is present, posts it and judges the answer. The advertising id, the
 * attribution and the push token each have a sent flag in the hub's config, set only after a good
 * answer; after a bad one the same entry point is scheduled again. A/B test membership and
 * payments are posted once and hand their outcome to a callback. Advertisement calls pass straight
 * to the session reports, which this object creates and disposes.
 */
using System.Collections;
using System.Globalization;
using Quillmoor.Engine;
using Quillmoor.Engine.Networking;
using Quillmoor.Sdk.Hub.Session;
using Quillmoor.Sdk.Logging;
using ZettaCoroutine;

namespace Quillmoor.Sdk.Hub;

/// <summary>
/// Sends what the client learns about the player after registration: the advertising id, A/B test membership,
/// the install's attribution, a push token and in-app payments; fronts the session reports for advertisement
/// calls. Updates that must arrive are retried every 10 s of real time until the backend takes them.
/// </summary>
public sealed class ZetHubReporting : IDisposable
{
    /// <summary>
    /// Counted from the end of a failed attempt, not from its start: one that runs into the 10 s
    /// time-out is followed by the next about 20 s after it began.
    /// </summary>
    private const float RetryInterval = 10f;
    private const int RequestTimeoutSeconds = 10;

    /// <summary>
    /// Shared by all instances and replaced as a whole, never edited in place, so a caller that
    /// kept an earlier dictionary still sees the earlier answer.
    /// </summary>
    private static Dictionary<string, object?> _appsFlyerAttributionParameters = new();

    private readonly ZetHubSessionReporting _zetHubSessionReporting;
    /// <summary>
    /// Null until the first payment that passes the receipt check; each later payment replaces it.
    /// </summary>
    private ZetCoroutine? _paymentRoutine;
    private bool _disposed;

    /// <summary>
    /// Creates the reporting with its session reports and starts listening for the advertising id and the
    /// authorization.
    /// </summary>
    public ZetHubReporting()
    {
        Log = new ZetLog(nameof(ZetHub), DebugLevels.Debug);
        // The event is static and so keeps this object reachable until Dispose removes the
        // handler.
        ZetHubConfig.AdvertisingIdReceived += OnAdvertisingIdReceived;
        // Once the player has decided there is no change left to wait for, so the handler is
        // attached only while the decision is open.
        if (ZetHubIDFAController.IDFAAuthorizationStatus == IDFAAuthorizationStatus.NotDetermined)
            ZetHubIDFAController.AuthorizationStatusChanged += OnAuthorizationStatusChanged;
        _zetHubSessionReporting = new ZetHubSessionReporting();
    }

    /// <summary>The reporting's logger.</summary>
    public ZetLog Log { get; }

    /// <summary>The session reports this facade forwards advertisement calls to.</summary>
    public ZetHubSessionReporting SessionReporting => _zetHubSessionReporting;

    /// <summary>The last parsed answer of the attribution update.</summary>
    public static IReadOnlyDictionary<string, object?> AppsFlyerAttributionParameters => _appsFlyerAttributionParameters;

    /// <summary>Whether a payment request is still under way.</summary>
    public bool IsPaymentInProgress => _paymentRoutine is { Running: true };

    /// <summary>
    /// Assigns a new dictionary instead of clearing the current one, so a caller still holding the
    /// last answer does not see it emptied.
    /// </summary>
    [ResetOnNewHost]
    internal static void ResetStatics() => _appsFlyerAttributionParameters = new Dictionary<string, object?>();

    /// <summary>Stops listening and stops the session reports' interval.</summary>
    public void Dispose()
    {
        // A repeated call ends here, so the session reports are disposed only once.
        if (_disposed)
            return;
        _disposed = true;
        ZetHubConfig.AdvertisingIdReceived -= OnAdvertisingIdReceived;
        // Removing a handler that is not attached does nothing in C#, so this holds even if the
        // constructor never subscribed or the handler has already removed itself.
        ZetHubIDFAController.AuthorizationStatusChanged -= OnAuthorizationStatusChanged;
        _zetHubSessionReporting.Dispose();
    }

    /// <summary>Adds an impression record to the session reports.</summary>
    public void SaveAdWatched(ImpressionData data) => _zetHubSessionReporting.SaveAdWatched(data);

    /// <summary>Counts one watched advertisement of <paramref name="adFormat"/> in the session reports.</summary>
    public void SaveAdWatched(AdFormat adFormat) => _zetHubSessionReporting.SaveAdWatched(adFormat);

    /// <summary>Adds to the session reports' legacy revenue estimate of <paramref name="adFormat"/>.</summary>
    public void UpdateEstimatedAdRevenue(double revenue, AdFormat adFormat) => _zetHubSessionReporting.UpdateEstimatedAdRevenue(revenue, adFormat);

    /// <summary>
    /// The first-session test sits inside the callback because it reads the hub's config, which is
    /// consulted only after initialization. In later sessions this path sends nothing; the id then
    /// goes out only through the authorization handler.
    /// </summary>
    private void OnAdvertisingIdReceived()
    {
        ZetHubControllerBase.DoAfterInitialized(() =>
        {
            // The pattern is also false for a null config, which therefore takes the skip branch
            // instead of throwing.
            if (ZetHub.Config is { IsFirstSession: true })
                UpdateAdvertisingId(false);
            else
                Log.Debug("Not First Session, Skip Advertiser Id Update");
        });
    }

    /// <summary>
    /// Works once: it detaches on the first signal whatever the status, so a refusal also ends the
    /// listening.
    /// </summary>
    private void OnAuthorizationStatusChanged(IDFAAuthorizationStatus status)
    {
        ZetHubIDFAController.AuthorizationStatusChanged -= OnAuthorizationStatusChanged;
        // Passes true because the id may have been sent before the player decided; with false, the
        // sent flag would stop this second update.
        if (status == IDFAAuthorizationStatus.Authorized)
            UpdateAdvertisingId(true);
    }

    private void UpdateAdvertisingId(bool skip) => CoroutineController.StartCoroutine(UpdateAdvertisingIdRoutine(skip));

    /// <summary>
    /// With skip set, the sent flag is ignored. For example, a first session posts with false and
    /// sets the flag; a later authorization calls with true and posts again although the flag is
    /// set. Retries and the wait for initialization carry the same value on.
    /// </summary>
    private IEnumerator UpdateAdvertisingIdRoutine(bool skip)
    {
        // Read anew on every run, so a retry sends the id known at that time, not the one that
        // failed.
        var advertisingId = ZetHub.Config?.AdvertisingId;
        // Without a usable id the routine ends silently and schedules no retry; it runs again only
        // when an event starts it.
        if (string.IsNullOrEmpty(advertisingId) || advertisingId == ZetHubConfig.ZeroAdvertisingId)
            yield break;
        // Unlike the other routines here, this one queues itself to run after initialization, so
        // an early authorization signal is not dropped. The pattern also gives the rest of the
        // routine a config that is not null.
        if (!ZetHub.IsInitialized || ZetHub.Config is not { } config)
        {
            Log.Error("Zetta HUB is NOT initialized yet!", nameof(UpdateAdvertisingIdRoutine));
            ZetHub.DoAfterInitialized(() => UpdateAdvertisingId(skip));
            yield break;
        }
        if (!skip && config.IsAdvertisingIdUpdated)
        {
            Log.Info("Advertising Id is ALREADY Sent!");
            yield break;
        }

        var form = PlayerForm();
        form.AddField("advertiserId", advertisingId);
        // The using declaration spans the yield below: the request stays alive while it is under
        // way and is disposed when the routine ends, on every path.
        using var request = Post(ZetHub.ZetHubTrackerUrl + "/updatePlayerAdvertiserId", form, RequestTimeoutSeconds);
        Log.Debug("Sending updatePlayerAdvertiserId request");
        yield return request.Send();

        // Only the status code counts here; the body is not parsed, unlike for attribution and
        // push token.
        if (request.ResponseCode == 200)
        {
            Log.Debug("Player Advertising Id is updated successfully");
            config.IsAdvertisingIdUpdated = true;
        }
        else
        {
            Log.Error("Player Advertising Id could NOT be updated! Retrying...");
            // Starts over from the top, with all checks repeated and no limit on the number of
            // attempts.
            CoroutineController.DoAfterGivenTime(RetryInterval, () => UpdateAdvertisingId(skip));
        }
    }

    /// <summary>Sends the player's A/B test membership once (no retry); the callback learns whether it arrived.</summary>
    public void UpdateAbTestAttributes(int abTestId, int abTestGroup, Action<bool>? callback = null) =>
        CoroutineController.StartCoroutine(UpdateAbTestAttributesRoutine(abTestId, abTestGroup, callback));

    private IEnumerator UpdateAbTestAttributesRoutine(int abTestId, int abTestGroup, Action<bool>? callback)
    {
        if (!ZetHub.IsInitialized)
        {
            Log.Error("Zetta HUB is NOT initialized yet!", nameof(UpdateAbTestAttributesRoutine));
            yield break;
        }
        var form = PlayerForm();
        form.AddField("abTestId", abTestId);
        form.AddField("abTestGroup", abTestGroup);
        using var request = Post(ZetHub.ZetHubTrackerUrl + "/updatePlayerAbTestAttributes", form, RequestTimeoutSeconds);
        Log.Debug("Sending updatePlayerAbTestAttributes request");
        yield return request.Send();

        // The status code alone decides; the answer's body is not read.
        bool success = request.ResponseCode == 200;
        if (success)
            Log.Debug("AB Test Attributes is updated successfully");
        else
            Log.Error("AB Test update FAILED!");
        callback?.Invoke(success);
    }

    /// <summary>Sends the stored conversion data once per install, retrying every 10 s until the backend takes it.</summary>
    public void UpdatePlayerAttribution() => CoroutineController.StartCoroutine(UpdatePlayerAdjustAttributionRoutine());

    private IEnumerator UpdatePlayerAdjustAttributionRoutine()
    {
        if (!ZetHub.IsInitialized || ZetHub.Config is not { } config)
        {
            Log.Error("Zetta HUB is NOT initialized yet!", nameof(UpdatePlayerAdjustAttributionRoutine));
            yield break;
        }
        // The remaining checks come before any request is built: missing conversion data or an
        // attribution already taken ends the routine without a retry.
        var conversionData = config.ConversionData;
        if (string.IsNullOrEmpty(conversionData))
        {
            Log.Error("Conversion Data is EMPTY!");
            yield break;
        }
        if (config.IsAttributionUpdated)
        {
            Log.Error("Player Attribution data is ALREADY updated!");
            yield break;
        }

        var form = PlayerForm();
        form.AddField("conversionData", conversionData);
        using var request = Post(string.Format(CultureInfo.InvariantCulture, "{0}/updatePlayerAppsFlyerAttributes", ZetHub.ZetHubTrackerUrl), form, RequestTimeoutSeconds);
        Log.Debug("Sending UpdatePlayerAppsFlyerAttributes request");
        yield return request.Send();

        // Both conditions must hold, so a 200 whose body GetServerResult does not accept counts as
        // a failure and is retried.
        if (request.ResponseCode == 200 && ZetHubHelper.GetServerResult(request.Text, out var result))
        {
            _appsFlyerAttributionParameters = result;
            config.IsAttributionUpdated = true;
            // A key missing from the answer leaves its config value as it was: an answer with only
            // refSource changes RefSource and keeps the other three.
            if (result.TryGetValue("refSource", out var source))
                config.RefSource = ZetHubHelper.TextOf(source);
            if (result.TryGetValue("refCampaign", out var campaign))
                config.RefCampaign = ZetHubHelper.TextOf(campaign);
            if (result.TryGetValue("refAdGroup", out var adGroup))
                config.RefAdGroup = ZetHubHelper.TextOf(adGroup);
            if (result.TryGetValue("refCreative", out var creative))
                config.RefCreative = ZetHubHelper.TextOf(creative);
            Log.Debug(string.Format(CultureInfo.InvariantCulture,
                "Player Attribution data is updated successfully:\nRefSource:{0}\nRefCampaign:{1}\nRefAdGroup:{2}\nRefCreative:{3}",
                config.RefSource, config.RefCampaign, config.RefAdGroup, config.RefCreative));
            yield break;
        }

        Log.Error(string.Format(CultureInfo.InvariantCulture, "UpdatePlayerAppsFlyerAttribution FAILED!\nresponseCode: {0}\nerror: {1}\ntext: {2}",
            request.ResponseCode, request.Error, request.Text));
        // Goes through the public method, so the next attempt reads the conversion data and the
        // flag again.
        CoroutineController.DoAfterGivenTime(RetryInterval, UpdatePlayerAttribution);
    }

    /// <summary>Sends the push token once per install, retrying every 10 s until the backend takes it.</summary>
    public void UpdatePushToken(string pushToken, string oneSignalId)
    {
        // The log gets a shortened token: 12 characters appear as the first 8 followed by "... (12
        // characters)", while 8 or fewer become that many asterisks.
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "Token: {0}, OneSignalId: {1}", Abbreviate(pushToken), oneSignalId), nameof(UpdatePushToken));
        ZetHub.DoAfterInitialized(() => CoroutineController.StartCoroutine(UpdatePushTokenRoutine(pushToken, oneSignalId)));
    }

    private IEnumerator UpdatePushTokenRoutine(string pushToken, string oneSignalId)
    {
        if (string.IsNullOrEmpty(pushToken))
        {
            Log.Error("Push token can NOT be empty");
            yield break;
        }
        var config = ZetHub.Config;
        // A null config does not match this pattern and falls through to the initialization check
        // below, which ends the routine.
        if (config is { IsPushTokenSent: true })
        {
            Log.Error("PushToken is ALREADY updated!", nameof(UpdatePushTokenRoutine));
            yield break;
        }
        if (!ZetHub.IsInitialized || config is null)
        {
            Log.Error("Zetta HUB is NOT initialized yet!", nameof(UpdatePushTokenRoutine));
            yield break;
        }

        var form = PlayerForm();
        form.AddField("pushToken", pushToken);
        using var request = Post(string.Format(CultureInfo.InvariantCulture, "{0}/updatePlayerPushAttributes", ZetHub.ZetHubTrackerUrl), form, RequestTimeoutSeconds);
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "Token: {0}", Abbreviate(pushToken)), nameof(UpdatePushTokenRoutine));
        yield return request.Send();

        if (request.ResponseCode == 200 && ZetHubHelper.GetServerResult(request.Text, out _))
        {
            Log.Debug("Push Token is updated successfully");
            // Set only after an accepted answer, so a failed attempt leaves it unset and its retry
            // passes the check above.
            config.IsPushTokenSent = true;
            yield break;
        }
        Log.Error(string.Format(CultureInfo.InvariantCulture, "Push Attributes Update FAILED!\nresponseCode: {0}\nerror: {1}\ntext: {2}",
            request.ResponseCode, request.Error, request.Text));
        // The retry waits for initialization again and rechecks the flag, so it stops before
        // posting if another call has delivered a token meanwhile.
        CoroutineController.DoAfterGivenTime(RetryInterval, () => UpdatePushToken(pushToken, oneSignalId));
    }

    /// <summary>
    /// Reports an in-app payment once (never retried); the callback gets whether the backend approved it and its
    /// parsed answer.
    /// </summary>
    public void Payment(bool isSubscription, string? receipt, bool userInitiated, decimal? price, string? currency,
        Action<bool, Dictionary<string, object?>?>? callback)
    {
        // The receipt is checked inside the callback too, so even the refusal of an empty receipt
        // reaches the caller only after initialization.
        ZetHub.DoAfterInitialized(() =>
        {
            if (string.IsNullOrEmpty(receipt))
            {
                Log.Error("Receipt is EMPTY!");
                callback?.Invoke(false, null);
                return;
            }
            Log.Debug("Payment is started");
            // A keyed routine per payment: a second payment while one is under way must not be refused.
            var key = "Payment_" + Guid.NewGuid().ToString("N");
            CoroutineController.StartCoroutine(PaymentRoutine(isSubscription, receipt, userInitiated, price, currency, callback), key);
            // Looked up by the key just used; if the controller has no entry for it the field
            // becomes null and IsPaymentInProgress is false.
            _paymentRoutine = CoroutineController.Coroutines.GetValueOrDefault(key);
        });
    }

    private IEnumerator PaymentRoutine(bool isSubscription, string receipt, bool userInitiated, decimal? price, string? currency,
        Action<bool, Dictionary<string, object?>?>? callback)
    {
        if (!ZetHub.IsInitialized)
        {
            Log.Error("Zetta HUB is NOT initialized yet!", nameof(PaymentRoutine));
            yield break;
        }
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "Payment:\nIsSubscription: {0}\nPrice: {1}\nCurrency: {2}\nIsNewPayment: {3}\nReceipt: {4}",
            isSubscription, price, currency, userInitiated, Abbreviate(receipt)));

        var form = PlayerForm();
        form.AddField("isSubscription", isSubscription ? 1 : 0);
        form.AddField("receipt", receipt);
        // A null price leaves the field out, whereas a price of 0 is sent as "0". The invariant
        // culture keeps the decimal point on every device: 4.99 goes out as "4.99", not "4,99".
        if (price is { } p)
            form.AddField("price", p.ToString(CultureInfo.InvariantCulture));
        if (currency is not null)
            form.AddField("currency", currency);
        form.AddField("userInitiated", userInitiated ? 1 : 0);
        // Payments do not use RequestTimeoutSeconds; the 0 is handed to the request as its
        // Timeout.
        using var request = Post(string.Format(CultureInfo.InvariantCulture, "{0}/payment", ZetHub.ZetHubTrackerUrl), form, 0);
        Log.Debug("Sending PAYMENT request");
        yield return request.Send();

        // The callback tells three outcomes apart: any status but 200 gives false and null; a 200
        // that GetServerResult accepts gives true and the parsed answer; a 200 it does not accept
        // gives false with whatever was parsed.
        if (request.ResponseCode != 200)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Payment REJECTED! responseCode: {0} errorCode: {1}", request.ResponseCode, request.Text));
            callback?.Invoke(false, null);
            yield break;
        }
        if (ZetHubHelper.GetServerResult(request.Text, out var result))
        {
            callback?.Invoke(true, result);
            Log.Info("Payment APPROVED!");
        }
        else
        {
            callback?.Invoke(false, result);
        }
    }

    // A store receipt proves a purchase and a push token addresses the device; the log keeps only enough of
    // either to tell them apart.
    private static string Abbreviate(string? secret) => secret is null || secret.Length <= 8
        ? new string('*', secret?.Length ?? 0)
        : secret[..8] + "... (" + secret.Length.ToString(CultureInfo.InvariantCulture) + " characters)";

    /// <summary>
    /// Builds a new form per request and reads PlayerId at that moment, which is why the routines
    /// call it only after their initialization check.
    /// </summary>
    private static WebForm PlayerForm()
    {
        var form = ZetHub.CreateRequest();
        form.AddField("playerId", ZetHub.PlayerId);
        return form;
    }

    /// <summary>
    /// Only prepares the request: nothing leaves until the caller yields on Send, and the caller
    /// owns the result and must dispose it.
    /// </summary>
    internal static WebRequest Post(string url, WebForm form, int timeoutSeconds)
    {
        var request = WebRequest.Post(url, form);
        request.ExpectContinue = false;
        request.Timeout = timeoutSeconds;
        return request;
    }
}
