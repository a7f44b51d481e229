using Vexal;
using Vexal.UI;

namespace Vantor;

/// <summary>
/// The texts the shell shows before the scripts run, each in Chinese (position 0) and Arabic
/// (position 1), and the player's language choice. The shell shows the Arabic text whatever the choice;
/// scripts may add their own entries. Also converts labels' right-to-left text for display.
/// </summary>
public sealed class ZelmorLanguageManager : Singleton<ZelmorLanguageManager>
{
    public const string Key_Language = "Key_QVR_Language";

    private const int ShownPosition = 1;

    private int mLanguageIndex = (int)LanguageList.Indonesian;
    private readonly Dictionary<string, List<string>> mLanguageTextDic = [];

    /// <summary>The language choice; writing it also saves it in the player preferences.</summary>
    public int LanguageIndex
    {
        get => mLanguageIndex;
        set
        {
            mLanguageIndex = value;
            PlayerPrefs.SetInt(Key_Language, value);
        }
    }

    protected override void Awake()
    {
        // Every start begins in Arabic, whatever a script saved before.
        if (!PlayerPrefs.HasKey(Key_Language))
            PlayerPrefs.SetInt(Key_Language, (int)LanguageList.Arabic);
        PlayerPrefs.SetInt(Key_Language, (int)LanguageList.Arabic);
        mLanguageIndex = PlayerPrefs.GetInt(Key_Language);
        foreach (var (key, chinese, arabic) in BuiltInTexts.All)
            AddLanguage(key, chinese, arabic);
    }

    /// <summary>Adds an entry holding <paramref name="text"/> in order; an existing key is kept as it is (logged).</summary>
    public void AddLanguage(string key, params string[] text)
    {
        if (mLanguageTextDic.ContainsKey(key))
        {
            Debug.LogError("Language Key 已存在 " + key);
            return;
        }
        mLanguageTextDic[key] = [.. text];
    }

    public void RemoveLanguage(string key) => mLanguageTextDic.Remove(key);

    /// <summary>
    /// The entry's Arabic text (position 1) whatever <see cref="LanguageIndex"/> holds; an entry a script
    /// added with one text gives that text. A missing key (or an entry without texts) logs an error and gives "".
    /// </summary>
    public string GetLanguageByKey(string key)
    {
        if (!mLanguageTextDic.TryGetValue(key, out var texts))
        {
            Debug.LogError("Language Key 不存在 " + key);
            return "";
        }
        if (texts.Count == 0)
        {
            Debug.LogError("Language Key " + key + " has no text; add the entry with its Chinese and Arabic texts.");
            return "";
        }
        return texts[Math.Min(ShownPosition, texts.Count - 1)];
    }

    /// <summary>Shows the label's right-to-left text in display form (markup-aware when the label reads markup); other text is set again unchanged.</summary>
    public void SetLabelToArabic(UILabel? label)
    {
        if (label == null)
            return;
        var text = label.Text;
        label.Text = Util.IsRTL(text) ? ProcessRTLText(text, label.supportEncoding) : text;
    }

    /// <summary>Empty text for none; otherwise the right-to-left display form, keeping markup tags when <paramref name="isBBCode"/>.</summary>
    public string ProcessRTLText(string? text, bool isBBCode) => UIPersianUtils.ToDisplayForm(text, isBBCode);
}
