/*
 * Seeds the language manager: its Awake passes each row to AddLanguage, which stores the Chinese
 * text at position 0 and the Arabic at position 1, so swapping the two columns would change the
 * language shown.
 */
namespace Vantor;

/// <summary>The language manager's own entries, in the order they are added: key, Chinese text, Arabic text.</summary>
internal static class BuiltInTexts
{
    /// <summary>
    /// Keys must be unique, since AddLanguage logs a repeated key and keeps the first row. Callers
    /// look keys up by literal text: "ButtonRetry" yields position Math.Min(1, 2 - 1) = 1, while a
    /// renamed key logs an error and gives "".
    /// </summary>
    public static readonly (string Key, string Chinese, string Arabic)[] All =
    [
        ("WebInterfaceError", "网站接口数据返回错误", "خطأ في إرجاع بيانات واجهة الموقع"),
        ("WebInterfaceDataError", "获取网站接口数据失败,正在重试", "فشل في الحصول على بيانات واجهة الموقع،يرجي إعادة المحاولة"),
        ("LoadConfigFail", "配置文件加载失败,正在重试", "فشل في تحميل ملف التكوين،  يرجي إعادة المحاولة"),
        ("ExtractZipNoCost", "正在为您解压游戏资源,在此过程中不消耗流量", "فك ضغط موارد اللعبة لك، لا يتم استهلاك أي حركة مرور في هذه العملية"),
        ("FistDownloadHallFail", "首次下载大厅资源文件异常，是否重试？", "التنزيل الأول لملف موارد اللوبي غير طبيعي، هل تريد إعادة المحاولة؟"),
        ("NetworkError", "网络异常,是否重试？", "الشبكة غير طبيعية، هل تريد إعادة المحاولة؟"),
        ("UpdateAPPVersion", "您当前APP版本非最新版本,是否立即更新？", "إصدارك الحالي ليس أحدث إصدار، هل تريد التحديث فورا؟"),
        ("ButtonConfirm", "确定", "تأكيد"),
        ("ButtonCancel", "取消", "إلغاء"),
        ("HallStartFail", "大厅启动失败，是否重试？", "فشل تشغيل اللوبي، هل تريد إعادة المحاولة؟"),
        ("GameStartFail", "游戏启动失败，是否重试？", "فشل تشغيل اللعبة، هل تريد إعادة المحاولة؟"),
        ("ServerUnreachable", "无法连接服务器，请检查网络后重试", "تعذر الاتصال بالخادم، يرجى التحقق من الشبكة وإعادة المحاولة"),
        ("ButtonRetry", "重试", "إعادة المحاولة"),
        ("ButtonQuit", "退出", "خروج"),
    ];
}
