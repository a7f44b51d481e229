using Vexal;
using Vexal.UI;

namespace Vantor;

public sealed partial class ZelmorLoadingManager
{
    private const string BoxLabelPath = "Label_System";
    private const string OkButtonPath = "Grid/Button_OK";
    private const string CancelButtonPath = "Grid/Button_Cancel";

    /// <summary>Shows <paramref name="tips"/> on the tip, sliding in, for <paramref name="time"/> seconds; a new tip restarts the count.</summary>
    public void ShowMsgTips(string tips, float time)
    {
        if (SystemTipsUI == null)
        {
            Debug.LogError("SystemTipsUI missing Label_Tips node");
            return;
        }
        var node = SystemTipsUI.Transform.Find("root/Label_Tips") ?? SystemTipsUI.Transform.Find("Label_Tips");
        if (node?.Scenode.GetComponent<UILabel>() is not { } label)
        {
            Debug.LogError("SystemTipsUI missing Label_Tips node");
            return;
        }
        label.Text = tips;
        Language?.SetLabelToArabic(label);
        SystemTipsUI.SetActive(true);
        if (TipsTweenPos != null)
        {
            TipsTweenPos.Enabled = true;
            TipsTweenPos.ResetToBeginning();
            TipsTweenPos.PlayForward();
        }
        var delay = SystemTipsUI.GetComponent<DelayAction>() ?? SystemTipsUI.AddComponent<DelayAction>();
        delay.SetEnabledAction(time, null);
    }

    /// <summary>
    /// Readies the box for scripts: shows it, gives it the scene-object binding that scripts reach it
    /// through (once; its "Awake" goes to the global table named after the box), and hides it again.
    /// </summary>
    public void InitSystemBox()
    {
        if (SystemBoxUI == null)
            return;
        SystemBoxUI.SetActive(true);
        if (SystemBoxUI.GetComponent<LuaBehaviour>() == null)
            SystemBoxUI.AddComponent<LuaBehaviour>();
        SystemBoxUI.SetActive(false);
    }

    /// <summary>Shows the modal box with <paramref name="text"/>; OK and Cancel run their action (when given), then hide the box. Each call replaces the previous actions.</summary>
    public void ShowSystemBox(string text, Action? sureAction, Action? cancelAction) =>
        ShowSystemBox(text, sureAction, cancelAction, "ButtonConfirm", "ButtonCancel");

    /// <summary>The modal box with its buttons captioned by the language texts of <paramref name="sureCaptionKey"/> and <paramref name="cancelCaptionKey"/> ("ButtonRetry", "ButtonQuit", ...).</summary>
    public void ShowSystemBox(string text, Action? sureAction, Action? cancelAction, string sureCaptionKey, string cancelCaptionKey)
    {
        if (SystemBoxUI == null)
            return;
        var box = SystemBoxUI;
        box.SetActive(true);
        SetCaption(box, OkButtonPath, sureCaptionKey);
        SetCaption(box, CancelButtonPath, cancelCaptionKey);
        if (box.Transform.Find(BoxLabelPath)?.Scenode.GetComponent<UILabel>() is { } label)
        {
            label.Text = text;
            Language?.SetLabelToArabic(label);
        }
        SetButton(box, OkButtonPath, sureAction);
        SetButton(box, CancelButtonPath, cancelAction);
    }

    private void SetCaption(Scenode box, string buttonPath, string key)
    {
        if (Language is not { } language || box.Transform.Find(buttonPath + "/Label")?.Scenode.GetComponent<UILabel>() is not { } label)
            return;
        var text = language.GetLanguageByKey(key);
        // A caption with its own converter is converted by it, once; converting here as well would turn the shaped text again.
        if (label.GetComponent<RTLText>() is { } converter)
        {
            converter.SetText(text);
            return;
        }
        label.Text = text;
        language.SetLabelToArabic(label);
    }

    private static void SetButton(Scenode box, string path, Action? action)
    {
        if (box.Transform.Find(path) is not { } button)
            return;
        UIEventListener.Get(button.Scenode).onClick = _ =>
        {
            try
            {
                action?.Invoke();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
            finally
            {
                if (box != null)
                    box.SetActive(false);
            }
        };
    }
}
