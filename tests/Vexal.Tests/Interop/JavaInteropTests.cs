/*
 * Checks that calls made through the Java-style wrappers reach a plain C# object registered as the
 * current activity. Each test registers a SampleActivity, fetches it back through Activity() and
 * calls its members by name. Faults such as a missing method, a wrong result type or no
 * registration must come out as JavaException with a telling message.
 */
namespace Vexal.Tests.Interop;

public sealed class JavaInteropTests : EngineTest
{
    public sealed class SampleActivity
    {
        public static string Build = "desktop";
        public string Copied = "";

        public string GetName() => "sample";
        public int Twice(int n) => n * 2;
        public void Copy(string text) => Copied = text;
        public void Fail() => throw new InvalidOperationException("broken");
    }

    /// <summary>
    /// Looks the activity up anew on each call, so it throws JavaException when nothing is
    /// registered; two tests pass it as a delegate for that reason.
    /// </summary>
    private static JavaObject Activity() =>
        new JavaClass(JavaPlayer.ClassName).GetStatic<JavaObject>(JavaPlayer.CurrentActivityField);

    [Fact]
    public void Current_activity_calls_the_registered_object_by_method_name()
    {
        var registered = new SampleActivity();
        JavaPlayer.RegisterActivity(registered);
        var activity = Activity();

        Assert.Same(registered, activity.Target);
        Assert.Equal("sample", activity.Call<string>("GetName"));
        Assert.Equal(14, activity.Call<int>("Twice", 7));
        activity.Call("Copy", "hello");
        Assert.Equal("hello", registered.Copied);
        Assert.Equal("desktop", activity.GetStatic<string>("Build"));
    }

    /// <summary>
    /// Arguments must fit the parameter types: the string "7" is not converted for Twice(int), so
    /// it fails like an unknown name. An exception inside the method is reported with its type and
    /// message.
    /// </summary>
    [Theory]
    [InlineData("Missing", new object[0], "no such method")]
    [InlineData("Twice", new object[] { "7" }, "no such method")]
    [InlineData("Fail", new object[0], "threw InvalidOperationException: broken")]
    public void Failed_calls_raise_a_Java_error_naming_the_fault(string method, object[] args, string expected)
    {
        JavaPlayer.RegisterActivity(new SampleActivity());
        var error = Assert.Throws<JavaException>(() => Activity().Call(method, args));
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void Typed_results_must_match()
    {
        JavaPlayer.RegisterActivity(new SampleActivity());
        Assert.Contains("not Int32", Assert.Throws<JavaException>(() => Activity().Call<int>("GetName")).Message);
        Assert.Contains("returns nothing", Assert.Throws<JavaException>(() => Activity().Call<string>("Copy", "x")).Message);
    }

    [Fact]
    public void Without_a_registered_activity_or_for_an_unknown_class_the_error_says_so()
    {
        Assert.Contains("No activity is registered", Assert.Throws<JavaException>(Activity).Message);
        Assert.Contains("no class", Assert.Throws<JavaException>(() => new JavaClass("com.example.Other")).Message);
    }

    [Fact]
    public void The_registration_ends_with_the_engine()
    {
        JavaPlayer.RegisterActivity(new SampleActivity());
        // Engine.Dispose runs again when the base class cleans up, so it must bear a second call.
        // The lookup below then runs with a new engine alive, which must not inherit the
        // registration.
        Engine.Dispose();
        using var next = new Engine(new EngineOptions { SimulatedFrameSeconds = 1 / 60.0, PersistentDataPath = Path.Combine(DataDir, "next") });
        Assert.Throws<JavaException>(Activity);
    }
}
