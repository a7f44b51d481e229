namespace Vantor;

/// <summary>The second attribution service's entry points; inert in this build, as in the Android one.</summary>
public sealed class AppsFlyerManager : Singleton<AppsFlyerManager>
{
    /// <summary>The developer key of builds that use the service (22 letters and digits); nothing here reads it.</summary>
    public string AF_DEV_ID = "";

    public string ConversionDataJson = "";

    public void InitAppsFlyerSDK(string DevKey) { }

    public void SetAFUserId(string userID) { }

    public void SendAFNormalEvent(string trackName, string paramJson) { }

    public void SendAFRevenueEvent(string productPrice, string productType) { }

    public void onConversionDataSuccess(string conversionData) { }

    public void onConversionDataFail(string error) { }

    public void onAppOpenAttribution(string attributionData) { }

    public void onAppOpenAttributionFailure(string error) { }

    public string GetnConversionDataJson() => ConversionDataJson;
}
