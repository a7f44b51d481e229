using Vexal;
using Vexal.Lua;

namespace Vantor;

/// <summary>
/// Builds a game's panels from its template bundles as a Lua description says (see
/// <see cref="CreateGamePanel"/>), binds each panel's root to its Lua table, keeps a smoothed progress
/// value for the loading screen and closes panels by name. Registered at start-up as "ZelmorPanelManager".
/// </summary>
public sealed partial class ZelmorPanelManager : Manager
{
    /// <summary>The bundle open followed for progress; null when none.</summary>
    [NonSerializedState]
    public AssetBundleCreateRequest? downloadWWW;

    /// <summary>The progress shown while a panel is built, 0 to 1; the loading screen's bar follows it in panel mode.</summary>
    public float panelProgress;

    /// <summary>What the shown progress runs ahead of the open's own progress, 0 to 1.</summary>
    public float mExtraProgress;

    /// <summary>How fast <see cref="mExtraProgress"/> grows, per second.</summary>
    public float AddSpeed = 1f;

    /// <summary>Destroys the scene object named <paramref name="name"/> + "Panel" when there is one; never fails (errors are logged).</summary>
    public void ClosePanel(string name)
    {
        try
        {
            var panel = Scenode.Find(name + "Panel");
            if (panel != null)
                Destroy(panel);
        }
        catch (Exception e)
        {
            Debug.LogError("ClosePanel:" + e.Message);
        }
    }

    /// <summary>Follows the bundle open that the resource manager announces under the full bundle path <paramref name="resPath"/>.</summary>
    public void RegisterPanelEvent(string resPath) =>
        NotifacitionCenter.getInstance().registerObserver(resPath, args =>
        {
            if (args is [AssetBundleCreateRequest request, ..])
                downloadWWW = request;
        });

    public void ResetProgressValue(float val) => panelProgress = mExtraProgress = val;

    /// <summary>
    /// Starts building the panel that <paramref name="lPanel"/> describes from game <paramref name="gameID"/>'s
    /// template bundles: its "l" is the number of pieces, its "data" the array of pieces, each with the
    /// template's "name" and, for pieces after the first (the root), the "depend" path below the root of the
    /// object to hang it under. When built, the root (named after the first piece + "Panel") is bound to
    /// <paramref name="lt"/> and <paramref name="func"/> is called with it.
    /// </summary>
    public void CreateGamePanel(int gameID, bool showProgress, LuaFunction? func, LuaTable? lt, LuaTable lPanel)
    {
        ArgumentNullException.ThrowIfNull(lPanel);
        StartTask(BuildPanel(gameID, showProgress, func, lt, lPanel));
    }

    /// <summary>The shown progress runs ahead of the followed open by the extra amount, which grows with time; both stay at most 1.</summary>
    protected override void Update()
    {
        if (downloadWWW is null)
            return;
        mExtraProgress = Math.Min(1f, mExtraProgress + AddSpeed * Time.DeltaTime);
        panelProgress = Math.Min(1f, downloadWWW.Progress + mExtraProgress);
    }
}
