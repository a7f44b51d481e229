namespace Vexal;

public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,

    /// <summary>Detail written only while <see cref="Debug.DebugEnabled"/> is on.</summary>
    Debug = 5,
}
