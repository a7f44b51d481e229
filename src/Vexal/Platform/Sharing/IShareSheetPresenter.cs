namespace Vexal;

/// <summary>Shows a share to the player and reports, once, on the main thread, what became of it and the target chosen.</summary>
public interface IShareSheetPresenter
{
    void Present(NativeShare share, Action<ShareResult, string?> done);
}
