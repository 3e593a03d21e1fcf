namespace Quillmoor.Sdk.Attribution;

/// <summary>The attribution SDK's listener: the install's conversion data and app-open attribution, or their failures.</summary>
public interface IAppsFlyerConversionData
{
    void onConversionDataSuccess(string conversionData);

    void onConversionDataFail(string error);

    void onAppOpenAttribution(string attributionData);

    void onAppOpenAttributionFailure(string error);
}
