/*
 * Checks that Controller sends a message, by its name, either to a new instance of the registered
 * command type or, where there is none, to the views that list the name. The controller makes the
 * commands itself and the tests never hold one, so commands report through the static list
 * FirstCommand.Runs, while each RecordingView keeps its own list.
 */
namespace Vantor.Tests.framework;

public sealed class ControllerTests
{
    private sealed class RecordingView : IView
    {
        public List<string> Received { get; } = [];

        public void OnMessage(IMessage message) => Received.Add(message.Name);
    }

    public sealed class FirstCommand : ICommand
    {
        public static readonly List<(string Name, int Instance)> Runs = [];
        private static int s_made;
        /// <summary>
        /// Numbers the instances as they are made, so two runs with different numbers prove that
        /// two objects were used.
        /// </summary>
        private readonly int _instance = ++s_made;

        public void Execute(IMessage message) => Runs.Add(("first:" + message.Name, _instance));
    }

    /// <summary>
    /// Writes to the same list as FirstCommand, so one count covers both types. Its instance number
    /// is a fixed 0.
    /// </summary>
    public sealed class SecondCommand : ICommand
    {
        public void Execute(IMessage message) => FirstCommand.Runs.Add(("second:" + message.Name, 0));
    }

    [Fact]
    public void Each_message_runs_a_new_command_and_a_later_registration_replaces_the_earlier()
    {
        var controller = new Controller();
        // The list is static and may hold runs from another test, which would upset the indexes
        // and counts below.
        FirstCommand.Runs.Clear();
        controller.RegisterCommand("go", typeof(FirstCommand));
        controller.ExecuteCommand(new Message("go"));
        controller.ExecuteCommand(new Message("go"));
        Assert.NotEqual(FirstCommand.Runs[0].Instance, FirstCommand.Runs[1].Instance);

        controller.RegisterCommand("go", typeof(SecondCommand));
        controller.ExecuteCommand(new Message("go"));
        Assert.Equal("second:go", FirstCommand.Runs[^1].Name);
        Assert.Equal(3, FirstCommand.Runs.Count);

        controller.RemoveCommand("go");
        Assert.False(controller.HasCommand("go"));
        // With its command removed, the message is dropped without an exception and the count
        // stays at 3.
        controller.ExecuteCommand(new Message("go"));
        Assert.Equal(3, FirstCommand.Runs.Count);
    }

    [Fact]
    public void A_command_type_that_cannot_be_made_is_refused_when_registered()
    {
        // An interface has no constructor, so the mistake surfaces at registration and not when a
        // message arrives.
        var error = Assert.Throws<ArgumentException>(() => new Controller().RegisterCommand("x", typeof(IView)));
        Assert.Contains("public constructor without parameters", error.Message);
    }

    [Fact]
    public void Views_get_only_names_without_a_command_and_keep_their_lists_as_registered()
    {
        var controller = new Controller();
        var view = new RecordingView();
        var other = new RecordingView();
        controller.RegisterViewCommand(view, ["a", "a"]);
        // The list is now a, a, b: a repeat within one call is kept, but a name listed by an
        // earlier call is not added again. Each removal takes out one entry, so a, b remain after
        // the first and nothing after the second.
        controller.RegisterViewCommand(view, ["a", "b"]);
        controller.RegisterViewCommand(other, ["b", "cmd"]);
        // Registered after the view asked for "cmd", yet the command still takes the message.
        controller.RegisterCommand("cmd", typeof(SecondCommand));

        foreach (var name in new[] { "a", "b", "cmd", "none" })
            controller.ExecuteCommand(new Message(name));
        // Although "a" is listed twice, the view gets the message once.
        Assert.Equal(["a", "b"], view.Received);
        Assert.Equal(["b"], other.Received);

        controller.RemoveViewCommand(view, ["a"]);
        controller.ExecuteCommand(new Message("a"));      // one "a" is still listed
        controller.RemoveViewCommand(view, ["a", "b"]);
        controller.ExecuteCommand(new Message("a"));
        controller.ExecuteCommand(new Message("b"));
        Assert.Equal(["a", "b", "a"], view.Received);
    }

    [Theory]
    [InlineData(null, null, "Notification Name: x\nBody:null\nType:null")]
    [InlineData(42, "t", "Notification Name: x\nBody:42\nType:t")]
    public void A_message_describes_itself_on_three_lines(object? body, string? type, string expected) =>
        Assert.Equal(expected, new Message("x", body, type).ToString());
}
