/*
 * Gives the sender and the receiver of a message one shared spelling. NotifacitionCenter compares
 * names ordinally and returns without a log when a name has no observers, so a name that differs
 * only in letter case reaches nobody.
 */
namespace Vantor;

/// <summary>Command, worker-job and notification names.</summary>
public static class NotiConst
{
    public const string START_UP = "StartUp";
    /// <summary>
    /// StartUpCommand binds this name to SocketCommand, which forwards the body to the scripts only
    /// when it is a KeyValuePair with an int key; a null body is dropped silently, any other is
    /// logged and dropped.
    /// </summary>
    public const string DISPATCH_MESSAGE = "DispatchMessage";
    public const string UPDATE_MESSAGE = "UpdateMessage";
    public const string UPDATE_EXTRACT = "UpdateExtract";
    public const string UPDATE_DOWNLOAD = "UpdateDownload";
    public const string UPDATE_PROGRESS = "UpdateProgress";

    public const string EXTRACT_FILE_NAME = "EXTRACT_FILE_NAME";
    public const string EXTRACT_FINISH_ONE = "EXTRACT_FINISH_ONE";
    public const string EXTRACT_ALL_COUNT = "EXTRACT_ALL_COUNT";
    public const string UPDATE_SPEED = "UPDATE_SPEED";
    public const string UPDATE_FILE_NAME = "UPDATE_FILE_NAME";
    public const string UPDATE_FINISH_ONE = "UPDATE_FINISH_ONE";
    public const string UPDATE_ALL_COUNT = "UPDATE_ALL_COUNT";
    public const string THREAD_EXTRACT = "THREAD_EXTRACT";
    public const string THREAD_DOWNLOAD = "THREAD_DOWNLOAD";

    public const string RES_DOWNLOAD_BEGIN = "RES_DOWNLOAD_BEGIN";
    public const string RES_DOWNLOAD_FAIL = "RES_DOWNLOAD_FAIL";
    public const string RES_DOWNLOAD_COMPLETE = "RES_DOWNLOAD_COMPLETE";
    public const string RES_DOWNLOAD_EXTRACT_COMPLETE = "RES_DOWNLOAD_EXTRACT_COMPLETE";
    public const string RES_UPDATE_BEGIN = "RES_UPDATE_BEGIN";
    public const string RES_UPDATE_FAIL = "RES_UPDATE_FAIL";
    public const string RES_UPDATE_ING = "RES_UPDATE_ING";
    public const string RES_UPDATE_COMPLETE = "RES_UPDATE_COMPLETE";

    public const string LUA_MESSAGE_COMPLETE = "LUA_MESSAGE_COMPLETE";
}
