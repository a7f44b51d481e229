using System.Collections;
using Vexal;
using Vexal.UI;

namespace Vantor;

/// <summary>
/// The start-up screen of the start scene: background and logo, progress bar with its status line,
/// the unpacking message, a transient tip and a modal OK/Cancel box. It also finds a content server
/// that answers (server discovery) and then starts the game manager's app-version check. The
/// resource update drives the bar through <see cref="ShowLoading"/> and the file counters.
/// </summary>
public sealed partial class ZelmorLoadingManager : Singleton<ZelmorLoadingManager>
{
    /// <summary>The build whose header is <see cref="LOGO"/> instead of <see cref="TopLayer"/>.</summary>
    public const string LogoHeaderProject = "Quilmar_Tavrin";

    private const string LogoPath = "TopLayer/loog/logo";
    private const string LogoTexture = "Brand/LoginLogo";
    private const string BackgroundPath = "BG";

    // Wired in the scene.
    public BitmapFont? RyFont;
    public Scenode? LoadingGroup;
    public UISlider? LoadedProgress;
    public UILabel? Label1;
    public UILabel? LabelExtract;
    public Scenode? SystemTipsUI;
    public Scenode? SystemBoxUI;
    public Scenode? TopLayer;
    public Scenode? LOGO;

    // Runtime state.
    public LoadingProgressType progressType = LoadingProgressType.None;
    public float mRecordTime;
    public int FileDownloadCount;
    public int FileDownloadAllCount;
    [NonSerializedState] public WebRequest? zipDownloader;
    public bool zipDownloading;
    public long totalBytes = -1;

    private TweenPosition? TipsTweenPos;

    /// <summary>The status line's text, shown in every mode: "checking for updates" in display form.</summary>
    internal static string StatusText => s_statusText ??= Util.ToALBPersian("جاري التحقق من التحديثات");

    private static string? s_statusText;

    protected override void Awake()
    {
        AppConst.ScreenWidth = Screen.Width;
        AppConst.ScreenHeight = Screen.Height;
        SetFont();
        LoadingGroup?.SetActive(false);
        bool logoHeader = AppConst.ProjectName == LogoHeaderProject;
        TopLayer?.SetActive(!logoHeader);
        LOGO?.SetActive(logoHeader);
        TipsTweenPos = SystemTipsUI?.GetComponent<TweenPosition>();
        if (TipsTweenPos == null)
            Debug.LogError("SystemTipsUI 缺少tween组件!");
        StartTask(LoadLocalHttpConfig());
    }

    protected override void Start()
    {
        ShowBuiltInLogo();
        StartTask(LoadBackground());
    }

    /// <summary>Sets the mode and shows or hides the loading panel.</summary>
    public void ShowLoading(bool show, LoadingProgressType type)
    {
        mRecordTime = Now;
        progressType = type;
        LoadingGroup?.SetActive(show);
    }

    /// <summary>Sets the mode without changing what is shown; <paramref name="show"/> is not used.</summary>
    public void ShowExtract(bool show, LoadingProgressType type)
    {
        progressType = type;
        mRecordTime = Now;
    }

    public void ResetProgressValue()
    {
        if (LoadedProgress != null)
            LoadedProgress.Value = 0;
    }

    /// <summary>Registers <see cref="RyFont"/> as a dynamic UI font when it is set.</summary>
    public void SetFont()
    {
        if (RyFont != null)
            DynamicUILoad.Instance?.AddFont(RyFont);
    }

    private static float Now => (float)Time.CurrentTime;

    private static ZelmorLanguageManager? Language => ZelmorLanguageManager.Instance;

    private void ShowBuiltInLogo()
    {
        if (LoadingGroup == null || LoadingGroup.Transform.Find(LogoPath) is not { } node)
            return;
        var texture = Resources.Load<Texture2D>(LogoTexture);
        if (texture == null)
        {
            Debug.LogError("底包登录Logo加载失败: Resources/" + LogoTexture);
            return;
        }
        if (node.Scenode.GetComponent<UITexture>() is not { } widget)
        {
            Debug.LogError("Loading_Group Logo节点缺少UITexture组件: " + LogoPath);
            return;
        }
        widget.mainTexture = texture;
        widget.Width = texture.Width;
        widget.Height = texture.Height;
        Debug.Log("Loading_Group底包Logo加载成功");
    }

    private IEnumerator LoadBackground()
    {
        using var request = new WebRequest(ShippedContent.Url(ShippedContent.LoadingBackground)) { DownloadHandler = new DownloadHandlerTexture() };
        var operation = request.Send();
        yield return operation;
        if (operation.Result != WebRequestResult.Success)
        {
            Debug.LogWarning("LoadingBG加载失败! " + operation.Error);
            yield break;
        }
        if (LoadingGroup != null && LoadingGroup.Transform.Find(BackgroundPath)?.Scenode.GetComponent<UITexture>() is { } background)
            background.mainTexture = ((DownloadHandlerTexture)request.DownloadHandler).Texture;
        Debug.Log("LoadingBG 加载成功!");
    }
}
