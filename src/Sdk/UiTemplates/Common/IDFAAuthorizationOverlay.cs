using System.Globalization;
using Quillmoor.Engine;
using Quillmoor.Engine.Tweening;
using Quillmoor.Engine.Ui;
using Quillmoor.Sdk.Analytics;
using Quillmoor.Sdk.Attribution;
using Quillmoor.Sdk.Hub;
using Quillmoor.Sdk.Hub.RemoteSettings;
using Quillmoor.Sdk.Logging;
using ZettaNavigation;
using ZettaNavigation.Models;

namespace Game.ZettaTemplates.UI.Common;

/// <summary>
/// Asks the player to allow tracking before the system's own prompt. Every opening counts in a stored show
/// counter; each decision is reported, with that count, once the backend client is initialised.
/// </summary>
#pragma warning disable CA1001 // a scene component: OnDestroy disposes the remote texts it owns
public class IDFAAuthorizationOverlay : OverlayView
#pragma warning restore CA1001
{
    /// <summary>The remote-settings key of the header text.</summary>
    public const string HeaderKey = "idfaAuthorizationHeader";
    /// <summary>The remote-settings key of the description text.</summary>
    public const string DescriptionKey = "idfaAuthorizationDesc";
    /// <summary>The header text when the remote settings give none (rich text).</summary>
    public const string DefaultHeader = "<b><color=#02CE55>Allow now</color></b>, so you will not be distracted by random ads later!";
    /// <summary>The description text when the remote settings give none.</summary>
    public const string DefaultDescription = "97% of users want to see tailored ads.";
    /// <summary>The event each decision is reported as, to analytics and to attribution.</summary>
    public const string EventName = "ATTCustomOverlay";
    /// <summary>Seconds of one fade of the glow; it pulses back and forth while the overlay is open.</summary>
    public const float GlowDuration = 0.6f;

    private readonly string _totalShowCountKey = "attOverlayTotalShowCountKey";
    private readonly Action _onLater;
    private readonly Action _onAllow;
    private readonly Action<IDFAAuthorizationStatus> _onStatusChanged;
    private RemoteString? _headerString;
    private RemoteString? _descriptionString;
    private IDFAAuthorizationOverlayParams? _params;
    private TweenHandle _glowTween;
    private Color _initialGlowColor = Color.White;

    /// <summary>Creates the overlay with its click and status handlers.</summary>
    public IDFAAuthorizationOverlay()
    {
        _onLater = LaterClicked;
        _onAllow = AllowClicked;
        _onStatusChanged = _ => CloseThroughManager();
    }

    /// <summary>The header; authored, set from the remote text on every opening.</summary>
    public Text? HeaderText { get; set; }

    /// <summary>The description; authored, set from the remote text on every opening.</summary>
    public Text? DescriptionText { get; set; }

    /// <summary>The button that postpones; authored.</summary>
    public Button? LaterButton { get; set; }

    /// <summary>The button that allows; authored.</summary>
    public Button? AllowButton { get; set; }

    /// <summary>The pulsing glow behind the allow button; authored.</summary>
    public Image? GlowImage { get; set; }

    /// <summary>The overlay's logger.</summary>
    protected ZetLog Log { get; } = new(nameof(IDFAAuthorizationOverlay), DebugLevels.Debug);

    private int TotalShowCount
    {
        get => Prefs.GetInt(_totalShowCountKey, 0);
        set => Prefs.SetInt(_totalShowCountKey, value);
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        _headerString = new RemoteString(HeaderKey, DefaultHeader);
        _descriptionString = new RemoteString(DescriptionKey, DefaultDescription);
        if (GlowImage is not null)
            _initialGlowColor = GlowImage.Color;
    }

    /// <inheritdoc />
    public override void Open(OverlayParams overlayParams)
    {
        _params = overlayParams as IDFAAuthorizationOverlayParams;
        TotalShowCount++;
        ZetHubIDFAController.AuthorizationStatusChanged -= _onStatusChanged;
        ZetHubIDFAController.AuthorizationStatusChanged += _onStatusChanged;
        base.Open(overlayParams);
        SetButtons(true);
        if (HeaderText is not null && _headerString is not null)
            HeaderText.Value = _headerString;
        if (DescriptionText is not null && _descriptionString is not null)
            DescriptionText.Value = _descriptionString;
        StartGlow();
    }

    /// <inheritdoc />
    public override void Close()
    {
        ZetHubIDFAController.AuthorizationStatusChanged -= _onStatusChanged;
        LaterButton?.OnClick.RemoveListener(_onLater);
        AllowButton?.OnClick.RemoveListener(_onAllow);
        base.Close();
        StopGlow();
    }

    /// <summary>The player allows: the system's prompt follows, and the overlay stays until it answers.</summary>
    public void AllowClicked()
    {
        StopGlow();
        DisableButtons();
        Report("Allow");
        ZetHubIDFAController.RequestAuthorization(_params?.OpenedAtStart ?? false, _params?.IsInitial ?? false);
    }

    /// <summary>The player postpones: the overlay closes and the waiting caller goes on.</summary>
    public void LaterClicked()
    {
        DisableButtons();
        Report("Later");
        CloseThroughManager();
        ZetHubIDFAController.ExecuteCallback();
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        ZetHubIDFAController.AuthorizationStatusChanged -= _onStatusChanged;
        _glowTween.Kill();
        // The remote texts stop listening for settings once their overlay is gone.
        _headerString?.Dispose();
        _descriptionString?.Dispose();
        base.OnDestroy();
    }

    private void SetButtons(bool interactable)
    {
        if (LaterButton is not null)
        {
            LaterButton.OnClick.RemoveListener(_onLater);
            LaterButton.OnClick.AddListener(_onLater);
            LaterButton.Interactable = interactable;
        }
        if (AllowButton is not null)
        {
            AllowButton.OnClick.RemoveListener(_onAllow);
            AllowButton.OnClick.AddListener(_onAllow);
            AllowButton.Interactable = interactable;
        }
    }

    private void DisableButtons()
    {
        if (LaterButton is not null)
            LaterButton.Interactable = false;
        if (AllowButton is not null)
            AllowButton.Interactable = false;
    }

    private void CloseThroughManager()
    {
        if (Nav.Overlay is { } overlays && ReferenceEquals(overlays.ActiveView, this))
            overlays.Close();
        else if (SceneObject.ActiveSelf)
            Close();
    }

    private void StartGlow()
    {
        if (GlowImage is null)
            return;
        _glowTween.Kill();
        GlowImage.Color = _initialGlowColor;
        var faded = _initialGlowColor with { A = 0f };
        _glowTween = Tweens.To(GlowImage, static g => ((Image)g).Color, static (g, c) => ((Image)g).Color = c, faded, GlowDuration)
            .SetLoops(-1, LoopType.Yoyo);
    }

    private void StopGlow()
    {
        _glowTween.Kill();
        if (GlowImage is not null)
            GlowImage.Color = _initialGlowColor with { A = 1f };
    }

    private void Report(string decision)
    {
        // The count of the showing the decision was made in, even when the report waits for the backend.
        int showCount = TotalShowCount;
        bool atStart = _params?.OpenedAtStart ?? false;
        bool isInitial = _params?.IsInitial ?? false;
        ZetHub.DoAfterInitialized(() => SendReports(decision, atStart, isInitial, showCount));
    }

    private void SendReports(string decision, bool atStart, bool isInitial, int showCount)
    {
        int abTestId = ZetHub.Config?.AbTestId ?? 0;
        int abTestGroup = ZetHub.Config?.AbTestGroup ?? 0;
        string atStartText = atStart ? "True" : "False";
        string isInitialText = isInitial ? "True" : "False";
        string details = string.Format(CultureInfo.InvariantCulture,
            "AbTestId: {0}\nAbTestGroup: {1}\nResult: {2}\nAtStart: {3}\nIsInitial: {4}\nShowCount: {5}",
            abTestId, abTestGroup, decision, atStartText, isInitialText, showCount);

        Log.Debug("ATTCustomOverlay event Reported!\n" + details);
        ZetAnalyticsController.Report(EventName, null, new Dictionary<string, object?>
        {
            ["AbTestId"] = abTestId,
            ["AbTestGroup"] = abTestGroup,
            ["Result"] = decision,
            ["AtStart"] = atStartText,
            ["IsInitial"] = isInitialText,
            ["Count"] = showCount,
        });
        Log.Debug("AppsFlyer - ATTCustomOverlay event Reported!\n" + details);
        ZetHUBAppsFlyerController.Instance?.Report(EventName, new Dictionary<string, string>
        {
            ["AbTestId"] = abTestId.ToString(CultureInfo.InvariantCulture),
            ["AbTestGroup"] = abTestGroup.ToString(CultureInfo.InvariantCulture),
            ["Result"] = decision,
            ["AtStart"] = atStartText,
            ["IsInitial"] = isInitialText,
            ["Count"] = showCount.ToString(CultureInfo.InvariantCulture),
        });
    }
}
