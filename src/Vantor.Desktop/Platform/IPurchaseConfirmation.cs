namespace Vantor.Desktop.Platform;

/// <summary>Asks the player to confirm a purchase; exactly one of the two actions runs, on the main thread.</summary>
internal interface IPurchaseConfirmation
{
    bool IsOpen { get; }

    void Ask(string question, Action onOk, Action onCancel);
}
