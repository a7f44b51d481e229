/*
 * Holds the account fields as plain strings that start empty, so readers see "" until SetSDKInfo
 * fills them. It also reads the device identifier and can quit the application.
 */
using Vexal;

namespace Vantor;

/// <summary>The external account's details handed over by the scripts, and the device identifier.</summary>
public sealed class ZelmorMyUserInfo : Singleton<ZelmorMyUserInfo>
{
    public string editorUdid = "";
    public string sdkInfo_headimgurl = "";
    public string sdkInfo_unionid = "";
    public string sdkInfo_nickname = "";
    public string sdkInfo_gender = "";
    public string sdkInfo_token = "";
    public string sdkInfo_email = "";

    /// <summary>
    /// Overwrites all six account fields at once, so nothing from a previous account remains,
    /// including the gender that DataClear leaves in place.
    /// </summary>
    public void SetSDKInfo(FBuserInfo fbInfo)
    {
        sdkInfo_headimgurl = fbInfo.headUrl;
        sdkInfo_unionid = fbInfo.id;
        sdkInfo_nickname = fbInfo.name;
        sdkInfo_gender = fbInfo.gender;
        sdkInfo_token = fbInfo.userToken;
        sdkInfo_email = fbInfo.email;
    }

    /// <summary>Forgets the account; the gender is kept.</summary>
    public void DataClear()
    {
        sdkInfo_headimgurl = "";
        sdkInfo_unionid = "";
        sdkInfo_nickname = "";
        sdkInfo_token = "";
        sdkInfo_email = "";
    }

    public string GetSysemUdid()
    {
        var udid = SystemInfo.DeviceUniqueIdentifier;
        Debug.LogError(udid);
        return udid;
    }

    /// <summary>
    /// Returns the stored field, which is independent of the device identifier that GetSysemUdid
    /// reads.
    /// </summary>
    public string GetEditorUdid() => editorUdid;

    public void ApplicationQuit() => Application.Quit();
}
