namespace Vantor.Pack;

/// <summary>One problem with the sources: the file, the line when known (1-based), and what is wrong.</summary>
public sealed record PackError(string File, int? Line, string Message)
{
    public override string ToString() => Line is { } line ? $"{File}:{line}: {Message}" : $"{File}: {Message}";
}

/// <summary>The sources could not be packed; <see cref="Errors"/> lists every problem found.</summary>
public sealed class PackException(IReadOnlyList<PackError> errors)
    : Exception(errors.Count == 1 ? errors[0].ToString() : $"{errors.Count} problems:\n" + string.Join("\n", errors))
{
    public IReadOnlyList<PackError> Errors { get; } = errors;
}
