namespace Quillmoor.Sdk.Attribution;

/// <summary>The attribution SDK's listener: the install's conversion data and app-open attribution, or their failures.</summary>
// The callback names and parameters are the attribution SDK's listener contract.
#pragma warning disable IDE1006
public interface IAppsFlyerConversionData
{
    /// <summary>Receives the install's conversion data, as JSON text.</summary>
    void onConversionDataSuccess(string conversionData);

    /// <summary>Receives the error when the conversion data cannot be had.</summary>
    void onConversionDataFail(string error);

    /// <summary>Receives the attribution data of an app open through a link, as JSON text.</summary>
    void onAppOpenAttribution(string attributionData);

    /// <summary>Receives the error when an app open's attribution fails.</summary>
    void onAppOpenAttributionFailure(string error);
}
#pragma warning restore IDE1006
