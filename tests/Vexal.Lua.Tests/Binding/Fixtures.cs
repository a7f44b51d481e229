/*
 * Supplies the enum and class that BindingTests drives from Lua. The methods do little on purpose:
 * return values name the overload that ran or echo the converted arguments, so a wrong choice or
 * conversion shows in the result.
 */
namespace Vexal.Lua.Tests.Binding;

/// <summary>
/// Values start at 1, so a default of 0 cannot pass for Light.
/// </summary>
public enum Shade
{
    Light = 1,
    Dark = 2,
}

/// <summary>Overloads and member kinds the binding must tell apart.</summary>
public class Sample
{
    public static int Created;

    public Sample() => Created++;

    /// <summary>
    /// Chaining to this() counts the object once in Created.
    /// </summary>
    public Sample(string name) : this() => Name = name;

    public string Name = "";

    public int Count { get; set; }

    public Shade Shade { get; set; } = Shade.Light;

    public event Action<string>? Changed;

    public static string Pick(int value) => "int";
    public static string Pick(double value) => "double";
    public static string Pick(string value) => "string";
    public static string Pick(Sample value) => "Sample";
    public static string Pick(object value, int extra) => "object+int";

    /// <summary>
    /// The two signatures mirror each other, so two whole numbers give no reason to prefer either.
    /// </summary>
    public static string Ambiguous(long a, double b) => "ld";
    public static string Ambiguous(double a, long b) => "dl";

    public static int Sum(params int[] values) => values.Sum();

    public static bool TryHalve(int value, out int half)
    {
        half = value / 2;
        return value % 2 == 0;
    }

    public static string Greet(string name, string greeting = "hello") => $"{greeting} {name}";

    public static byte[] Bytes(byte[] input) => [.. input.Reverse()];

    public static int Apply(Func<int, int> f, int value) => f(value);

    /// <summary>
    /// Returning the name after the callback shows that Lua changed this very object.
    /// </summary>
    public static string Call(Action<Sample, string> callback, Sample s)
    {
        callback(s, "called");
        return s.Name;
    }

    public static double Total(List<double> values) => values.Sum();

    public static List<string> Names() => ["a", "b", "c"];

    public static Dictionary<string, int> Ages() => new() { ["ann"] = 3, ["bob"] = 5 };

    public static void Fail(string message) => throw new InvalidOperationException(message);

    /// <summary>
    /// With no handler attached, Changed is null and the call does nothing.
    /// </summary>
    public void Raise(string value) => Changed?.Invoke(value);

    public Sample Self() => this;
}
