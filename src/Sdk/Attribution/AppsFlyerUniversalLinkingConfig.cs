using Quillmoor.Engine;

namespace Quillmoor.Sdk.Attribution;

/// <summary>The attribution service's link settings, set in the scene; the controller does not read them.</summary>
[Serializable]
public sealed class AppsFlyerUniversalLinkingConfig
{
    /// <summary>The service's link domain.</summary>
    public const string LinkDomain = "onelink.me";

    [SerializeField] public string SubDomain = "";
    [SerializeField] public bool isTargetingAndroid;
    [SerializeField] public string PathPrefix = "";

    /// <summary>The link domain under <see cref="SubDomain"/>.</summary>
    public string Domain => string.IsNullOrEmpty(SubDomain) ? LinkDomain : SubDomain + "." + LinkDomain;
}
