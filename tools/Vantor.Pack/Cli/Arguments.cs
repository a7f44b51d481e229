/*
 * Splits the command line once, in the constructor, into valued options and switches, then hands
 * them out by name through typed getters. Each getter also records the name it was asked for, and
 * RejectUnknown compares that record with what was given. A command therefore reads all its
 * options first and calls RejectUnknown last. Bad input surfaces as UsageException.
 */
namespace Vantor.Pack.Cli;

/// <summary>"--name value" options and "--flag" switches after the command word.</summary>
internal sealed class Arguments
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _flags = new(StringComparer.Ordinal);
    private readonly HashSet<string> _used = new(StringComparer.Ordinal);

    /// <exception cref="UsageException">An argument is not an option, or an option has no value.</exception>
    public Arguments(IEnumerable<string> args, IReadOnlySet<string> flagNames)
    {
        using var e = args.GetEnumerator();
        while (e.MoveNext())
        {
            var arg = e.Current;
            if (!arg.StartsWith("--", StringComparison.Ordinal))
                throw new UsageException($"\"{arg}\" is not an option; options are written --name value.");
            var name = arg[2..];
            // Only names in flagNames stand alone; any other name takes the next argument as its
            // value, even one that starts with "--". A repeated option keeps its last value.
            if (flagNames.Contains(name))
                _flags.Add(name);
            else if (e.MoveNext())
                _values[name] = e.Current;
            else
                throw new UsageException($"--{name} needs a value.");
        }
    }

    public bool Flag(string name)
    {
        _used.Add(name);
        return _flags.Contains(name);
    }

    public string? Optional(string name)
    {
        _used.Add(name);
        return _values.GetValueOrDefault(name);
    }

    public string Required(string name) => Optional(name) ?? throw new UsageException($"--{name} is required.");

    public int RequiredInt(string name) => ToInt(name, Required(name));

    public int OptionalInt(string name, int fallback) => Optional(name) is { } text ? ToInt(name, text) : fallback;

    public bool OptionalBool(string name, bool fallback) => Optional(name) switch
    {
        null => fallback,
        var text when bool.TryParse(text, out var value) => value,
        var text => throw new UsageException($"--{name} takes true or false, not \"{text}\"."),
    };

    /// <exception cref="UsageException">An option was given that the command does not take.</exception>
    public void RejectUnknown()
    {
        // Names not asked for yet count as unknown, so an option the command reads only after this
        // call would be reported here.
        var unknown = _values.Keys.Concat(_flags).Where(n => !_used.Contains(n)).ToArray();
        if (unknown.Length > 0)
            throw new UsageException($"unknown option{(unknown.Length > 1 ? "s" : "")} {string.Join(", ", unknown.Select(n => "--" + n))}.");
    }

    /// <summary>
    /// int.TryParse accepts a minus sign, so the range check is what turns "-1" away; a number too
    /// large for int fails the parse and gets the same message.
    /// </summary>
    private static int ToInt(string name, string text) =>
        int.TryParse(text, out var value) && value >= 0 ? value : throw new UsageException($"--{name} takes a whole number of 0 or more, not \"{text}\".");
}

internal sealed class UsageException(string message) : Exception(message);
