namespace Vexal;

/// <summary>An operation that was finished when it was handed out.</summary>
internal sealed class CompletedOperation : AsyncOperation
{
    public CompletedOperation() => Finish();
}
