using Quillmoor.Engine;

namespace Quillmoor.Sdk.Attribution;

/// <summary>The attribution service's link settings, set in the scene; the controller does not read them.</summary>
[Serializable]
public sealed class AppsFlyerUniversalLinkingConfig
{
    /// <summary>The service's link domain.</summary>
    public const string LinkDomain = "onelink.me";

    /// <summary>The sub-domain of the links under <see cref="LinkDomain"/>; empty for none.</summary>
    [SerializeField] public string SubDomain = "";
    /// <summary>Whether the links target Android.</summary>
    [SerializeField] public bool isTargetingAndroid;
    /// <summary>The path prefix of the links.</summary>
    [SerializeField] public string PathPrefix = "";

    /// <summary>The link domain under <see cref="SubDomain"/>.</summary>
    public string Domain => string.IsNullOrEmpty(SubDomain) ? LinkDomain : SubDomain + "." + LinkDomain;
}
