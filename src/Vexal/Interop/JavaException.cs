namespace Vexal;

/// <summary>A call across the Java-interop surface failed: no such method or field, wrong types, or the callee threw.</summary>
public sealed class JavaException(string message, Exception? inner = null) : Exception(message, inner);
