namespace Vexal;

/// <summary>A handle to a platform-side class, found by its full name, whose static fields are read by name.</summary>
public sealed class JavaClass
{
    private readonly IReadOnlyDictionary<string, Func<object?>> _statics;

    /// <exception cref="JavaException">No class of that name is known.</exception>
    public JavaClass(string className)
    {
        _statics = className == JavaPlayer.ClassName
            ? JavaPlayer.Statics
            : throw new JavaException($"There is no class \"{className}\"; the known class is \"{JavaPlayer.ClassName}\".");
        ClassName = className;
    }

    public string ClassName { get; }

    /// <exception cref="JavaException">The class has no such static field, or it holds another type.</exception>
    public T GetStatic<T>(string fieldName) =>
        _statics.TryGetValue(fieldName, out var read)
            ? JavaValues.As<T>(read(), $"{ClassName}.{fieldName}")
            : throw new JavaException($"{ClassName} has no static field \"{fieldName}\".");
}
