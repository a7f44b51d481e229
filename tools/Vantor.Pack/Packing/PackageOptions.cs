namespace Vantor.Pack;

/// <summary>What one package build takes.</summary>
public sealed record PackageOptions
{
    /// <summary>The hall of a theme, or a game package.</summary>
    public required PackageKind Kind { get; init; }

    /// <summary>The resource version written to "ResVersion.txt"; the remote configuration or the game list announces it.</summary>
    public required int Version { get; init; }

    /// <summary>The package's sources: "lua/" scripts, "bundles/" art and templates, "files/" copied as they are.</summary>
    public required string SourceFolder { get; init; }

    /// <summary>The content server's root: "Android/..." and "config/" are written below it.</summary>
    public required string ContentRoot { get; init; }

    /// <summary>The deployment's scramble key (its "wavCode"), shared with the app.</summary>
    public required string ScrambleKey { get; init; }

    /// <summary>Keep scripts as plain ".lua" instead of enciphering them to ".luac".</summary>
    public bool PlainScripts { get; init; }

    /// <summary>The pointer widths whose script folders ("lua/lua64", "lua/lua32") get the scripts.</summary>
    public IReadOnlyList<int> PointerWidths { get; init; } = [64, 32];
}
