namespace Vexal;

public enum ShareResult
{
    /// <summary>The player picked a target and it took the content.</summary>
    Shared,

    /// <summary>The player closed the sheet, or the target failed.</summary>
    NotShared,

    /// <summary>The platform cannot tell.</summary>
    Undetermined,
}
